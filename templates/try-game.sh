#!/usr/bin/env bash
# What a game developer does with the template, in a scratch folder: pack the engine and the template into the
# folder feed, install the template (into a template store of the scratch folder's own, not the user's), make a
# game with `dotnet new soundboard-game -n MyGame`, build it, check its content and run it headless through its
# two scenes. The game's build output is left in SCRATCH/MyGame/out for a window test to start.
#   templates/try-game.sh [SCRATCH]
# SOUNDBOARD_PACK_ARGS adds to the pack (for example "--no-build -c Debug" when the tree is built already).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
feed="$root/artifacts/packages"
scratch="${1:-$(mktemp -d)}"
mkdir -p "$scratch"
scratch="$(cd "$scratch" && pwd)"
version="$(dotnet msbuild "$root/platform/SoundBoard.Platform.csproj" -getProperty:Version)"

# shellcheck disable=SC2086
dotnet pack "$root/SoundBoard.slnx" -o "$feed" ${SOUNDBOARD_PACK_ARGS:-}

# A package folder keeps the first copy of a version it saw: the game restores into one of its own, so the
# fresh pack is the one used.
export NUGET_PACKAGES="$scratch/packages"
hive="$scratch/template-store"
cd "$scratch"
rm -rf MyGame
dotnet new install "$feed/SoundBoard.Templates.$version.nupkg" --force --debug:custom-hive "$hive"
dotnet new soundboard-game -n MyGame --debug:custom-hive "$hive"
cd MyGame
dotnet build -o out
dotnet format --verify-no-changes --no-restore
dotnet out/MyGame.dll --check
dotnet out/MyGame.dll --headless 6 --data "$scratch/data"
echo "MyGame is in $scratch/MyGame; its build in $scratch/MyGame/out."
