#!/usr/bin/env bash
# Makes the game's self-contained builds, one folder each under artifacts/<rid>/:
#   build/publish.sh                 every target (linux-x64 win-x64 osx-x64 osx-arm64)
#   build/publish.sh linux-x64 ...   only those
# Each folder holds one program file (the .NET runtime, the game and raylib's native library inside
# it) and the Content folder of level files beside it; copy the folder anywhere and start the program.
# The trimming and single-file settings live in src/Brickfort.Desktop/Brickfort.Desktop.csproj.
set -euo pipefail
cd "$(dirname "$0")/.."

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-x64 osx-arm64)

for rid in "${targets[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "error: unknown target '$rid' (linux-x64, win-x64, osx-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  out="artifacts/$rid"
  rm -rf "$out"
  echo "publish: $rid -> $out"
  dotnet publish src/Brickfort.Desktop -c Release -r "$rid" -o "$out" -nologo -v quiet
  # the debugger's symbol files are not part of what a player runs
  rm -f "$out"/*.pdb
  size=$(du -sh "$out" | cut -f1)
  echo "publish: $rid done ($size)"
done
