#!/bin/sh
# Every benchmark of the README's performance table, in one run. The window and game benchmarks run on the
# release game as it ships: published with ahead-of-time compiled code (ReadyToRun), beside a bare window
# published the same way; the first big transition is also measured on the plain release build, whose code is
# compiled as it is first called. Needs Xvfb (xvfb-run) and xdotool; takes about twelve minutes.
set -e
cd "$(dirname "$0")/.."
case "$(uname -m)" in
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
out=artifacts/bench
dotnet build -c Release SoundBoard.slnx
publish() {
  dotnet publish "$1" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out/$2"
}
publish app/SoundBoard.App.csproj game
publish bench/SoundBoard.BareWindow/SoundBoard.BareWindow.csproj bare
publish bench/SoundBoard.WindowBench/SoundBoard.WindowBench.csproj window
dotnet run -c Release --no-build --project bench/SoundBoard.Bench -- --filter '*' --job short
display() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }
display dotnet "$out/window/SoundBoard.WindowBench.dll" draw
display dotnet "$out/window/SoundBoard.WindowBench.dll" transition
echo "plain release build:"
display dotnet bench/SoundBoard.WindowBench/bin/Release/net10.0/SoundBoard.WindowBench.dll transition
display bench/SoundBoard.GameBench/bin/Release/net10.0/SoundBoard.GameBench \
  --game "$out/game/SoundBoard" --bare "$out/bare/SoundBoard.BareWindow" start memory idle switch sound
