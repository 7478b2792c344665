#!/usr/bin/env bash
# Coverage-guided fuzzing of one reader of outside data with AFL++ and SharpFuzz.
#   tools/fuzz/run.sh garage|prefs|levels [MINUTES]
# Builds the target, instruments the game and engine assemblies, and runs afl-fuzz for MINUTES
# (default 10). The seeds in tools/fuzz/corpus/TARGET (committed) start afl-fuzz; its queue in
# tools/fuzz/findings/TARGET (not committed) is kept and resumed by the next run, and crashes and hangs
# land there too; the queue, minimized, replaces the tests' fixtures for the reader. Replay one input with
#   dotnet tools/fuzz/bin/TARGET/kerbside-fuzz.dll TARGET FILE
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
target="${1:?usage: run.sh garage|prefs|levels [MINUTES]}"
minutes="${2:-10}"
case "$target" in garage|prefs|levels) ;; *) echo "unknown target: $target" >&2; exit 2 ;; esac

command -v afl-fuzz >/dev/null 2>&1 || {
  echo "installing afl++"; DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null; }

out="$here/bin/$target"
dotnet build "$here/Kerbside.Fuzz.csproj" -c Release -o "$out" -v quiet -nologo >/dev/null
(cd "$here" && dotnet tool restore >/dev/null)
for dll in Kerbside.Game.dll Kerbside.Engine.dll System.Formats.Nrbf.dll; do
  (cd "$here" && dotnet sharpfuzz "$out/$dll" >/dev/null)
done

corpus="$here/corpus/$target"
findings="$here/findings/$target"
mkdir -p "$findings"
# The .NET runtime is not an AFL-compiled binary, and it needs room beyond afl's default memory limit.
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1
# A second run goes on from the queue the first one left.
export AFL_AUTORESUME=1
timeout --signal=INT "$((minutes * 60))" \
  afl-fuzz -i "$corpus" -o "$findings" -t 10000 -m none -- dotnet "$out/kerbside-fuzz.dll" "$target" || true

# The queue, minimized to the inputs that reach distinct paths, becomes the tests' fixtures for this reader: every
# file in tests/Game.Tests/fixtures/fuzz/TARGET must be read or refused cleanly (ReaderPropertyTests).
fixtures="$here/../../tests/Game.Tests/fixtures/fuzz/$target"
minimized="$here/cmin/$target"
rm -rf "$minimized"
afl-cmin -i "$findings/default/queue" -o "$minimized" -t 10000 -m none -- "$(readlink -f "$(command -v dotnet)")" \
  "$out/kerbside-fuzz.dll" "$target" >/dev/null
rm -rf "$fixtures"
mkdir -p "$fixtures"
for f in "$minimized"/*; do cp "$f" "$fixtures/$(sha1sum "$f" | cut -c1-12)"; done

crashes=$(find "$findings/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
hangs=$(find "$findings/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
queue=$(find "$findings/default/queue" -type f -name 'id:*' 2>/dev/null | wc -l)
echo "$target: $queue inputs in the queue, $(ls "$fixtures" | wc -l) kept as test fixtures, $crashes crashes, $hangs hangs (in $findings/default)"
