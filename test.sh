#!/usr/bin/env bash
# Checks formatting, builds, checks the content and runs every test. Arguments go to the test runner.
set -euo pipefail
cd "$(dirname "$0")"

# The window tests draw on a virtual screen and send it real key and mouse events. The region tests share a lobby in
# Redis.
packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2
  redis-server)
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
redis_pid=
trap 'rm -f "$log"; [ -z "$redis_pid" ] || kill "$redis_pid" 2>/dev/null || true' EXIT

# A Redis of the tests' own: on loopback, on a free port, keeping nothing on disk. One that finds its port taken exits,
# and the next port is tried; the process id tells it from another Redis that holds the port.
redis_is_ours() { redis-cli -p "$redis_port" info server 2>/dev/null | tr -d '\r' | grep -qx "process_id:$redis_pid"; }
for _ in $(seq 20); do
  redis_port=$((20000 + RANDOM % 40000))
  redis-server --bind 127.0.0.1 --port "$redis_port" --save '' --appendonly no --dir "${TMPDIR:-/tmp}" \
    --loglevel warning >/dev/null &
  redis_pid=$!
  for _ in $(seq 50); do
    redis_is_ours && break 2
    kill -0 "$redis_pid" 2>/dev/null || break
    sleep 0.1
  done
  kill "$redis_pid" 2>/dev/null || true
  redis_pid=
done
[ -n "$redis_pid" ] || { echo "Redis did not start" >&2; exit 1; }
export QUILLMARCH_REDIS="127.0.0.1:$redis_port"
status=0
dotnet test -c Release --no-build --no-ansi --no-progress "$@" 2>&1 | tee "$log" || status=$?

count() { awk -v key="$1:" '$1 == key { n = $2 } END { print n + 0 }' "$log"; }
echo "$(count succeeded) passed, $(count failed) failed"
exit "$status"
