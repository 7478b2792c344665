#!/usr/bin/env bash
# Builds the player's archive of the game for one system:
#
#   tools/release.sh linux-x64|win-x64|osx-arm64|osx-x64
#
# The game is published self-contained (players need no .NET) as one executable compiled ahead of time, and packed
# with the native raylib library from the Raylib-cs package, the assets, a README.txt and the licence texts into
# artifacts/kerbside-motors-<version>-<rid>.tar.gz (.zip for Windows). Linux gets a .desktop entry and the icon;
# macOS gets the layout of an application bundle, Kerbside Motors.app (unsigned). The version is the project file's.
set -euo pipefail

usage() { echo "usage: tools/release.sh linux-x64|win-x64|osx-arm64|osx-x64" >&2; exit 2; }
[ $# -eq 1 ] || usage
rid=$1
case "$rid" in
  linux-x64) native=libraylib.so; exe=kerbside-motors ;;
  win-x64) native=raylib.dll; exe=kerbside-motors.exe ;;
  osx-arm64|osx-x64) native=libraylib.dylib; exe=kerbside-motors ;;
  *) usage ;;
esac

root=$(cd "$(dirname "$0")/.." && pwd)
project=$root/src/App/App.csproj
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$project" | head -n 1)
[ -n "$version" ] || { echo "release: no <Version> in $project" >&2; exit 1; }
name=kerbside-motors-$version-$rid
out=$root/artifacts
work=$out/work/$rid
publish=$work/publish
stage=$work/$name
rm -rf "$publish" "$stage"
mkdir -p "$publish" "$stage"

echo "release: publishing Kerbside Motors $version for $rid"
# A build folder of its own per system (--artifacts-path), so a release never disturbs the developers' build.
dotnet publish "$project" -c Release -r "$rid" --self-contained true --artifacts-path "$work/build" -o "$publish" \
  -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:DebugType=none -p:GenerateDocumentationFile=false \
  -nologo -v:quiet

for f in "$exe" "$native" assets; do
  [ -e "$publish/$f" ] || { echo "release: the publish for $rid has no $f" >&2; exit 1; }
done

tools=$root/tools/release
licenses() {
  mkdir -p "$1"
  cp "$tools"/licenses/*.txt "$1/"
  cp "$root/assets/fonts/Comfortaa-OFL.txt" "$1/Comfortaa-font.txt"
  # The .NET runtime that the self-contained executable carries.
  local pack
  pack=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid" -mindepth 1 -maxdepth 1 -type d | sort -V | tail -n 1)
  [ -f "$pack/LICENSE.TXT" ] || { echo "release: the .NET runtime pack for $rid has no LICENSE.TXT" >&2; exit 1; }
  cp "$pack/LICENSE.TXT" "$1/dotnet-runtime.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$1/dotnet-runtime-third-party-notices.txt"
}

# README.txt: the platform's own way to start the game, then what every player needs.
readme() {
  # The title's underline is made as long as the title with the version in it.
  sed -e "s/@VERSION@/$version/g" "$tools/readme-$1.txt" |
    awk 'NR == 1 { title = length($0) } NR == 2 && /^=+$/ { $0 = sprintf("%*s", title, ""); gsub(/ /, "=") } { print }'
  echo
  cat "$tools/readme-common.txt"
}

case "$rid" in
  linux-x64)
    cp "$publish/$exe" "$publish/$native" "$stage/"
    cp -r "$publish/assets" "$stage/"
    cp "$root/assets/icon.png" "$stage/kerbside-motors.png"
    sed -e "s/@VERSION@/$version/g" "$tools/kerbside-motors.desktop" > "$stage/kerbside-motors.desktop"
    cp "$tools/install-desktop-entry.sh" "$stage/"
    readme linux > "$stage/README.txt"
    ;;
  win-x64)
    cp "$publish/$exe" "$publish/$native" "$stage/"
    cp -r "$publish/assets" "$stage/"
    readme windows | sed 's/$/\r/' > "$stage/README.txt"
    ;;
  osx-*)
    app="$stage/Kerbside Motors.app/Contents"
    mkdir -p "$app/MacOS" "$app/Resources"
    cp "$publish/$exe" "$publish/$native" "$app/MacOS/"
    # The game finds its assets in the bundle's Resources folder, where macOS keeps an application's data files.
    cp -r "$publish/assets" "$app/Resources/"
    cp "$root/assets/icon.icns" "$app/Resources/kerbside-motors.icns"
    sed -e "s/@VERSION@/$version/g" "$tools/Info.plist" > "$app/Info.plist"
    printf 'APPL????' > "$app/PkgInfo"
    readme macos > "$stage/README.txt"
    ;;
esac
licenses "$stage/licenses"

# Files readable by all and written by the owner alone, whatever modes the package cache gave them; only the
# programs are executable.
find "$stage" -type d -exec chmod 755 {} +
find "$stage" -type f -exec chmod 644 {} +
find "$stage" -type f \( -name kerbside-motors -o -name '*.sh' \) -exec chmod 755 {} +

mkdir -p "$out"
if [ "$rid" = win-x64 ]; then
  command -v zip >/dev/null 2>&1 || { echo "release: zip is needed for the Windows archive (apt-get install zip)" >&2; exit 1; }
  archive=$out/$name.zip
  rm -f "$archive"
  (cd "$work" && zip -q -r -X "$archive" "$name")
else
  archive=$out/$name.tar.gz
  rm -f "$archive"
  tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
fi
rm -rf "$publish" "$stage"
echo "release: wrote $archive ($(du -h "$archive" | cut -f1))"
