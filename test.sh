#!/usr/bin/env bash
# Checks formatting, builds, checks the content and runs every test. Arguments go to the test runner.
set -euo pipefail
cd "$(dirname "$0")"

# The window tests draw on a virtual screen and send it real key and mouse events.
packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2)
if command -v dpkg >/dev/null && ! dpkg -s "${packages[@]}" >/dev/null 2>&1; then
  as_root=()
  [ "$(id -u)" -eq 0 ] || as_root=(sudo)
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${packages[@]}" >/dev/null
fi

dotnet tool restore
dotnet csharpier check .

# On Linux the window tests run the very build that players get, copied to a folder of its own.
if [ "$(uname -sm)" = "Linux x86_64" ]; then
  ./publish.sh linux-x64
  export QUILLMARCH_BUILD="$PWD/dist/linux-x64"
fi

dotnet build -c Release
dotnet run --project tools/Playtest -c Release --no-build -- content

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test -c Release --no-build --no-ansi --no-progress "$@" 2>&1 | tee "$log" || status=$?

count() { awk -v key="$1:" '$1 == key { n = $2 } END { print n + 0 }' "$log"; }
echo "$(count succeeded) passed, $(count failed) failed"
exit "$status"
