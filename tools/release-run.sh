#!/usr/bin/env bash
# Plays the Linux release archive as a player gets it:
#
#   tools/release-run.sh artifacts/kerbside-motors-<version>-linux-x64.tar.gz
#
# unpacked into a temporary folder and started from there with no .NET in reach (an empty PATH, DOTNET_ROOT pointing
# nowhere, nothing else in the environment): --version, a headless run stopped as the system stops a program, and a
# few frames in a window on a display of its own (Xvfb), whose screenshot must show the game.
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: tools/release-run.sh ARCHIVE" >&2; exit 2; }
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
root=$(cd "$(dirname "$0")/.." && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/App/App.csproj" | head -n 1)

tmp=$(mktemp -d)
xvfb=
pid=
# A check that fails while the headless game runs leaves it running otherwise.
cleanup() {
  [ -n "$pid" ] && kill -KILL "$pid" 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$tmp"
}
trap cleanup EXIT
fail() { echo "release-run: $*" >&2; exit 1; }

tar -C "$tmp" -xzf "$archive"
game=$tmp/kerbside-motors-$version-linux-x64
[ -x "$game/kerbside-motors" ] || fail "no executable kerbside-motors in the archive's folder"
mkdir -p "$tmp/home"
bare=(env -i HOME="$tmp/home" PATH=/nonexistent DOTNET_ROOT=/nonexistent)
cd "$game"

out=$("${bare[@]}" ./kerbside-motors --version)
[ "$out" = "$version" ] || fail "--version printed '$out', not $version"
echo "release-run: --version prints $out"

# Headless until the first customer is at the kerb; meanwhile nothing of an installed .NET may be loaded.
data=$tmp/headless
"${bare[@]}" ./kerbside-motors --headless --data-dir "$data" >"$tmp/headless.out" 2>&1 &
pid=$!
for _ in $(seq 1 300); do
  grep -q "Scene 'dealership' loaded" "$data/player.log" 2>/dev/null && break
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.2
done
grep -q "Scene 'dealership' loaded" "$data/player.log" 2>/dev/null || { cat "$tmp/headless.out" >&2; fail "the headless game did not load its scene"; }
if grep -E '/usr/(share|lib)/dotnet|/shared/Microsoft\.NETCore\.App' "/proc/$pid/maps" >/dev/null; then
  fail "the game loaded files of an installed .NET: $(grep -oE '/[^ ]*dotnet[^ ]*' "/proc/$pid/maps" | sort -u | head -n 3 | tr '\n' ' ')"
fi
kill -TERM "$pid"
code=0
wait "$pid" || code=$?
pid=
[ "$code" -eq 0 ] || { cat "$tmp/headless.out" >&2; fail "the headless game ended with exit code $code after SIGTERM"; }
grep -q "(headless)\." "$data/player.log" || fail "the headless game did not log its stop"
[ "$(cat "$tmp/headless.out")" = "Kerbside Motors $version: progress is kept in $data (the log: player.log there; --verbose shows it here)." ] \
  || { cat "$tmp/headless.out" >&2; fail "the console said more than the start-up line"; }
echo "release-run: headless from its own folder, no .NET loaded, stopped cleanly"

# A window on a private display: a few frames and a screenshot.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$tmp/display" 2>"$tmp/xvfb.err" &
xvfb=$!
for _ in $(seq 1 100); do [ -s "$tmp/display" ] && break; sleep 0.1; done
[ -s "$tmp/display" ] || { cat "$tmp/xvfb.err" >&2; fail "Xvfb did not start"; }
display=:$(head -n 1 "$tmp/display")
shot=$tmp/window.png
"${bare[@]}" DISPLAY="$display" ./kerbside-motors --frames 90 --data-dir "$tmp/window" --screenshot "$shot" >"$tmp/window.out" 2>&1 \
  || { cat "$tmp/window.out" >&2; fail "the game failed in the window"; }
grep -q "Stopped after 90 frames" "$tmp/window/player.log" || fail "the window did not run its 90 frames"
# A drawn front (the street, the title, the buttons) compresses to far more than a blank image does (a few kB).
size=$(stat -c %s "$shot" 2>/dev/null || echo 0)
[ "$size" -gt 40000 ] || fail "the window's screenshot is blank or missing ($size bytes)"
echo "release-run: 90 frames in a window on $display from its own folder (screenshot $size bytes)"
