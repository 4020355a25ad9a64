#!/usr/bin/env bash
# Packs the engine's packages into artifacts/packages and builds this sample against them, as a game outside
# the repository would take them. Extra arguments go to the sample's build (for example -o DIR).
# SOUNDBOARD_PACK_ARGS adds to the pack (for example "--no-build -c Debug" when the tree is built already).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
feed="$root/artifacts/packages"
packages="$here/obj/packages"

version="$(dotnet msbuild "$root/platform/SoundBoard.Platform.csproj" -getProperty:Version)"
# shellcheck disable=SC2086
dotnet pack "$root/SoundBoard.slnx" -o "$feed" ${SOUNDBOARD_PACK_ARGS:-}
# A package folder keeps the first copy of a version it saw: drop ours so the fresh pack is the one used.
rm -rf "$packages"/soundboard.*
dotnet build "$here/TwoScenes.csproj" -p:SoundBoardVersion="$version" --packages "$packages" "$@"
