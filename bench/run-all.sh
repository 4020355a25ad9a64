#!/bin/sh
# Every benchmark of the README's performance table, in one run, on the built release game.
# Needs Xvfb (xvfb-run) and xdotool; takes about ten minutes.
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release SoundBoard.slnx
dotnet run -c Release --no-build --project bench/SoundBoard.Bench -- --filter '*' --job short
display() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }
display dotnet bench/SoundBoard.WindowBench/bin/Release/net10.0/SoundBoard.WindowBench.dll draw
display dotnet bench/SoundBoard.WindowBench/bin/Release/net10.0/SoundBoard.WindowBench.dll transition
display bench/SoundBoard.GameBench/bin/Release/net10.0/SoundBoard.GameBench start memory idle switch sound
