#!/bin/sh
# Every benchmark of the performance table (docs/performance.md), in one run. The window and game benchmarks run on the
# release game as the Linux download ships it: compiled to native code ahead of time (NativeAOT, see
# Downloads.props), beside a bare window and the window bench published the same way; the first big transition
# is also measured on the plain release build, whose code is compiled as it is first called. Needs Xvfb
# (xvfb-run), xdotool, clang and zlib's headers; takes about twelve minutes.
set -e
cd "$(dirname "$0")/.."
case "$(uname -m)" in
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
out=artifacts/bench
dotnet build -c Release SoundBoard.slnx
publish() {
  rm -rf "${out:?}/$2"
  dotnet publish "$1" -c Release -r "$rid" -o "$out/$2"
}
publish app/SoundBoard.App.csproj game
publish bench/SoundBoard.BareWindow/SoundBoard.BareWindow.csproj bare
publish bench/SoundBoard.WindowBench/SoundBoard.WindowBench.csproj window
dotnet run -c Release --no-build --project bench/SoundBoard.Bench -- --filter '*' --job short
display() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }
display "$out/window/SoundBoard.WindowBench" draw
display "$out/window/SoundBoard.WindowBench" transition
echo "plain release build:"
display dotnet bench/SoundBoard.WindowBench/bin/Release/net10.0/SoundBoard.WindowBench.dll transition
display bench/SoundBoard.GameBench/bin/Release/net10.0/SoundBoard.GameBench \
  --game "$out/game/SoundBoard" --bare "$out/bare/SoundBoard.BareWindow" start memory idle switch sound
