#!/usr/bin/env bash
# Publishes a self-contained build to dist/PLATFORM: linux-x64, win-x64, osx-x64 or osx-arm64.
set -euo pipefail
cd "$(dirname "$0")"
case ${1:-} in
  linux-x64 | win-x64 | osx-x64 | osx-arm64) platform=$1 ;;
  *) echo "usage: ./publish.sh linux-x64|win-x64|osx-x64|osx-arm64" >&2; exit 2 ;;
esac

rm -rf "dist/${platform:?}"
# One composite image holds the game, its libraries and the runtime compiled ahead together, so that generic code shared
# between them is compiled too, rather than by the JIT in the first minutes of a match.
dotnet publish src/Quillmarch -c Release -r "$platform" --self-contained -p:PublishReadyToRun=true \
  -p:PublishReadyToRunComposite=true -o "dist/$platform"
