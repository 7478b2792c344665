#!/usr/bin/env bash
# Start to first frame of the built and the published app, each beside a bare Raylib window started the same way:
# builds the app (Release) and the bench, publishes the app, then starts the three in turn RUNS times (default 10) in a
# window (under Xvfb when there is no display) for one frame, each game on the data folder its first, untimed start left
# (so what a second start finds there is there), and reports the medians, their ratios to the bare window's and the load
# average.
#   bench/launch.sh [RUNS]
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
cd "$(dirname "$0")/.."
runs="${1:-10}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build src/App -c Release -v quiet -nologo >/dev/null
dotnet build bench -c Release -v quiet -nologo >/dev/null
dotnet publish src/App -c Release -r linux-x64 --self-contained false -o "$out/app" -v quiet -nologo >/dev/null
first_frame() { sed -n 's/.*First frame drawn \([0-9]*\) ms after start.*/\1/p' "$1" | tail -n 1; }
median() { tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
dotnet src/App/bin/Release/net10.0/kerbside-motors.dll --data-dir "$out/built" --frames 1 >/dev/null 2>&1
"$out/app/kerbside-motors" --data-dir "$out/published" --frames 1 >/dev/null 2>&1
load_before="$(cut -d' ' -f1 /proc/loadavg)"
bare="" built="" published=""
for _ in $(seq "$runs"); do
  bare+="$(dotnet bench/bin/Release/net10.0/Kerbside.Bench.dll bare-window 1 | sed -n 's/.*drawn \([0-9]*\) ms.*/\1/p') "
  dotnet src/App/bin/Release/net10.0/kerbside-motors.dll --data-dir "$out/built" --frames 1 >/dev/null 2>&1
  built+="$(first_frame "$out/built/player.log") "
  "$out/app/kerbside-motors" --data-dir "$out/published" --frames 1 >/dev/null 2>&1
  published+="$(first_frame "$out/published/player.log") "
done
b="$(echo "$bare" | median)"
for row in "bare window:$bare" "built app:$built" "published app:$published"; do
  name="${row%%:*}" times="${row#*:}" m="$(echo "${row#*:}" | median)"
  printf '%-14s median %4s ms  %s  (%s)\n' "$name" "$m" "$(awk -v a="$m" -v b="$b" 'BEGIN {printf "%.2fx", a / b}')" "$(echo $times)"
done
echo "load average $load_before before, $(cut -d' ' -f1 /proc/loadavg) after; $runs runs of each in turn"
