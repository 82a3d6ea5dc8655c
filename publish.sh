#!/usr/bin/env bash
# Publishes a self-contained build to dist/PLATFORM: linux-x64, win-x64, osx-x64 or osx-arm64.
set -euo pipefail
cd "$(dirname "$0")"
platform=${1:?usage: ./publish.sh linux-x64|win-x64|osx-x64|osx-arm64}

rm -rf "dist/${platform:?}"
dotnet publish src/Quillmarch -c Release -r "$platform" --self-contained -p:PublishReadyToRun=true -o "dist/$platform"
