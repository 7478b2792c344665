#!/usr/bin/env bash
# Checks that a release archive holds what a player needs on its system:
#
#   tools/release-check.sh artifacts/kerbside-motors-<version>-<rid>.tar.gz|.zip
#
# the executable (of the system's own binary format, carrying the icon on Windows), the native raylib library, the
# assets, README.txt and the licence texts; the .desktop entry and icon on Linux; the bundle layout on macOS.
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: tools/release-check.sh ARCHIVE" >&2; exit 2; }
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
root=$(cd "$(dirname "$0")/.." && pwd)
base=$(basename "$archive")
base=${base%.tar.gz}
base=${base%.zip}
rid=$(sed -n 's/^kerbside-motors-[^-]*-\(.*\)$/\1/p' <<<"$base")
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/App/App.csproj" | head -n 1)

fail() { echo "release-check: $base: $*" >&2; exit 1; }
[ "$base" = "kerbside-motors-$version-$rid" ] || fail "the name does not carry the project's version $version"

unpacked=$(mktemp -d)
trap 'rm -rf "$unpacked"' EXIT
case "$archive" in
  *.zip) unzip -q "$archive" -d "$unpacked" ;;
  *.tar.gz) tar -C "$unpacked" -xzf "$archive" ;;
  *) fail "neither .zip nor .tar.gz" ;;
esac
top=$unpacked/$base
[ -d "$top" ] || fail "no top folder $base/"
[ "$(ls -A "$unpacked")" = "$base" ] || fail "more than the one top folder"

need() { for f in "$@"; do [ -e "$top/$f" ] || fail "no $f"; done; }
# The first bytes of a file as hex, to tell the executable formats apart.
magic() { od -An -tx1 -N"$2" "$top/$1" | tr -d ' \n'; }
executable() { [ -x "$top/$1" ] || fail "$1 is not executable"; }

need README.txt licenses/raylib.txt licenses/Raylib-cs.txt licenses/System.CommandLine.txt \
  licenses/dotnet-runtime.txt licenses/dotnet-runtime-third-party-notices.txt licenses/Comfortaa-font.txt
grep -q "Kerbside Motors $version" "$top/README.txt" || fail "README.txt does not name version $version"

case "$rid" in
  linux-x64)
    assets=assets
    need kerbside-motors libraylib.so kerbside-motors.desktop kerbside-motors.png install-desktop-entry.sh
    executable kerbside-motors
    executable install-desktop-entry.sh
    [ "$(magic kerbside-motors 4)" = 7f454c46 ] || fail "kerbside-motors is not an ELF executable"
    [ "$(magic libraylib.so 4)" = 7f454c46 ] || fail "libraylib.so is not an ELF library"
    grep -qx 'Exec=kerbside-motors' "$top/kerbside-motors.desktop" || fail "the .desktop entry does not start kerbside-motors"
    grep -qx 'Icon=kerbside-motors' "$top/kerbside-motors.desktop" || fail "the .desktop entry names no icon"
    cmp -s "$top/kerbside-motors.png" "$root/assets/icon.png" || fail "kerbside-motors.png is not the game's icon"
    ;;
  win-x64)
    assets=assets
    need kerbside-motors.exe raylib.dll
    [ "$(magic kerbside-motors.exe 2)" = 4d5a ] || fail "kerbside-motors.exe is not a Windows executable"
    [ "$(magic raylib.dll 2)" = 4d5a ] || fail "raylib.dll is not a Windows library"
    # The icon's PNG, as the .ico holds it, is among the executable's resources.
    python3 - "$top/kerbside-motors.exe" "$root/assets/icon.png" <<'PY' || fail "kerbside-motors.exe does not carry the icon"
import sys
exe, png = (open(p, "rb").read() for p in sys.argv[1:3])
sys.exit(0 if png in exe else 1)
PY
    ;;
  osx-arm64|osx-x64)
    app="Kerbside Motors.app/Contents"
    assets="$app/Resources/assets"
    need "$app/Info.plist" "$app/PkgInfo" "$app/MacOS/kerbside-motors" "$app/MacOS/libraylib.dylib" "$app/Resources/kerbside-motors.icns"
    executable "$app/MacOS/kerbside-motors"
    [ "$(magic "$app/MacOS/kerbside-motors" 4)" = cffaedfe ] || fail "the bundle's executable is not a 64-bit Mach-O"
    case "$(magic "$app/MacOS/libraylib.dylib" 4)" in cffaedfe|cafebabe) ;; *) fail "libraylib.dylib is not a Mach-O library" ;; esac
    # The processor the executable was built for: arm64 (0x0100000c) or x86-64 (0x01000007), little-endian.
    cpu=$(od -An -tx1 -j4 -N4 "$top/$app/MacOS/kerbside-motors" | tr -d ' \n')
    case "$rid:$cpu" in osx-arm64:0c000001|osx-x64:07000001) ;; *) fail "the executable is for another processor ($cpu)" ;; esac
    for key in "<string>kerbside-motors</string>" "<string>$version</string>" "<string>kerbside-motors.icns</string>"; do
      grep -qF "$key" "$top/$app/Info.plist" || fail "Info.plist lacks $key"
    done
    grep -q 'codesign' "$top/README.txt" || fail "README.txt does not say how to open the unsigned app"
    ;;
  *) fail "unknown system $rid" ;;
esac

need "$assets/levels.csv" "$assets/fonts/Comfortaa-Bold.ttf" "$assets/icon.png"
cmp -s "$top/$assets/levels.csv" "$root/assets/levels.csv" || fail "the level table differs from assets/levels.csv"
echo "release-check: $base holds the executable, the native library, the assets, README.txt and the licences"
