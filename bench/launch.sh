#!/usr/bin/env bash
# Launch to first frame of the published app: publishes it, then starts it RUNS times (default 10) in a window
# (under Xvfb when there is no display) for one frame and reports the times the app logs for its first frame.
#   bench/launch.sh [RUNS]
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
cd "$(dirname "$0")/.."
runs="${1:-10}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet publish src/App -c Release -r linux-x64 --self-contained false -o "$out/app" -v quiet -nologo >/dev/null
times=$(for _ in $(seq "$runs"); do
  "$out/app/kerbside-motors" --data-dir "$out/data" --frames 1 2>/dev/null | sed -n 's/.*First frame drawn \([0-9]*\) ms after start.*/\1/p'
done | sort -n)
echo "first frame after start, ms (published app, $runs runs): $(echo $times)"
echo "median: $(echo "$times" | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}') ms"
