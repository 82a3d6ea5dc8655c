#!/usr/bin/env bash
# Publishes a self-contained build to dist/PLATFORM: linux-x64, win-x64, osx-x64 or osx-arm64.
set -euo pipefail
cd "$(dirname "$0")"
case ${1:-} in
  linux-x64 | win-x64 | osx-x64 | osx-arm64) platform=$1 ;;
  *) echo "usage: ./publish.sh linux-x64|win-x64|osx-x64|osx-arm64" >&2; exit 2 ;;
esac

rm -rf "dist/${platform:?}"
dotnet publish src/Quillmarch -c Release -r "$platform" --self-contained -p:PublishReadyToRun=true -o "dist/$platform"
