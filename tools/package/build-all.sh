#!/usr/bin/env bash
# Builds every package of Tiny Garage into artifacts/packages/:
#   tinygarage_VERSION_amd64.deb          Debian and Ubuntu (program in /usr/lib/tinygarage, launcher /usr/bin/tinygarage)
#   tinygarage-VERSION-linux-x64.tar.gz   the same files as a folder to unpack anywhere
#   TinyGarage-VERSION-win-x64.zip        Windows, a folder with TinyGarage.exe (icon and version in it)
#   TinyGarage-VERSION-macos.zip          macOS 15 or newer, TinyGarage.app for Apple silicon and Intel
#   SHA256SUMS
# Each is a self-contained publish (no .NET needed on the machine). Runs on Linux with the .NET SDK, dpkg-deb, zip,
# and, to check the Linux metadata, desktop-file-validate and appstreamcli (apt-get install dpkg zip
# desktop-file-utils appstream). Usage: bash tools/package/build-all.sh [OUTPUT_FOLDER]
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
out=$(realpath -m "${1:-artifacts/packages}")
here=tools/package
id=org.tinygarage.TinyGarage
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

for tool in dotnet dpkg-deb zip tar; do
  command -v "$tool" >/dev/null || { echo "build-all: $tool is needed (see the top of $0)" >&2; exit 1; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
rm -f "$out"/tinygarage_*.deb "$out"/tinygarage-*.tar.gz "$out"/TinyGarage-*.zip "$out"/SHA256SUMS

version=$(dotnet msbuild src/App/App.csproj -getProperty:Version)
echo "== Tiny Garage $version"
# The software centres show the newest release of the metadata: it must be this version.
newest=$(grep -o '<release version="[^"]*"' "$here/linux/$id.metainfo.xml" | head -1 | cut -d'"' -f2)
if [ "$newest" != "$version" ]; then
  echo "build-all: the newest release in $here/linux/$id.metainfo.xml is $newest, the build's version is $version" >&2
  exit 1
fi

echo "== icons"
dotnet run --project tools/IconPack -c Release -- Resources/Sprites/Icon/TinyGarage.svg "$work/icons" >/dev/null

publish() { # RID [extra properties]
  local rid=$1; shift
  echo "== publish $rid"
  dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained -o "$work/publish/$rid" -nologo -v:q "$@" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "build-all: publishing $rid failed" >&2; exit 1; }
  # Permissions as an installed program has them, whatever the packages' archives carried.
  find "$work/publish/$rid" -type d -exec chmod 755 {} +
  find "$work/publish/$rid" -type f -exec chmod 644 {} +
}
publish linux-x64
chmod 755 "$work/publish/linux-x64/TinyGarage" "$work/publish/linux-x64/createdump"
publish win-x64 "-p:ApplicationIcon=$work/icons/TinyGarage.ico"
# The native libraries' debug symbols (libSkiaSharp.pdb, libHarfBuzzSharp.pdb) are over a hundred megabytes nobody
# playing needs; the game's own small ones stay, for line numbers in a logged error.
for pdb in "$work"/publish/win-x64/*.pdb; do
  case "$(basename "$pdb")" in TinyGarage*) ;; *) rm "$pdb" ;; esac
done
publish osx-arm64
publish osx-x64
chmod 755 "$work/publish/osx-arm64/TinyGarage" "$work/publish/osx-x64/TinyGarage"

# ----- Linux: the installed tree, shared by the .deb and the .tar.gz
share() { # DEST: the desktop entry, the icons and the metadata under DEST/share
  local dest=$1
  install -D -m 644 "$here/linux/$id.desktop" "$dest/share/applications/$id.desktop"
  install -D -m 644 "$here/linux/$id.metainfo.xml" "$dest/share/metainfo/$id.metainfo.xml"
  install -D -m 644 Resources/Sprites/Icon/TinyGarage.svg "$dest/share/icons/hicolor/scalable/apps/$id.svg"
  for png in "$work"/icons/png/*.png; do
    size=$(basename "$png" .png)
    install -D -m 644 "$png" "$dest/share/icons/hicolor/$size/apps/$id.png"
  done
}

echo "== check the desktop entry and the metadata"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$here/linux/$id.desktop"; else echo "desktop-file-validate missing: not checked"; fi
if command -v appstreamcli >/dev/null; then appstreamcli validate --no-net "$here/linux/$id.metainfo.xml"; else echo "appstreamcli missing: not checked"; fi

echo "== .deb"
deb=$work/deb
mkdir -p "$deb/usr/lib" "$deb/DEBIAN"
cp -a "$work/publish/linux-x64" "$deb/usr/lib/tinygarage"
install -D -m 755 "$here/linux/tinygarage" "$deb/usr/bin/tinygarage"
share "$deb/usr"
size_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
# What the program loads at run time: the C and C++ runtimes (.NET, SkiaSharp), OpenGL and X11 with the extensions the
# window library opens (Xi, Xrandr, Xcursor, Xinerama, Xext), ALSA for sound. The bundled raylib needs glibc 2.35.
cat > "$deb/DEBIAN/control" <<CONTROL
Package: tinygarage
Version: $version
Architecture: amd64
Maintainer: Tiny Garage <games@tinygarage.org>
Installed-Size: $size_kb
Depends: libc6 (>= 2.35), libgcc-s1, libstdc++6, libgl1, libx11-6, libxi6, libxrandr2, libxcursor1, libxinerama1, libxext6, libasound2 | libasound2t64
Recommends: libgl1-mesa-dri
Section: games
Priority: optional
Homepage: https://tinygarage.org/
Description: repair, paint and decorate little cars (for children of three to seven)
 A repair-and-design game for children of about three to seven, with nothing
 to read. A child picks a car in the garage, repairs it in three stages with
 drag-and-drop tools (body and wheels, the underside, paint and stickers), and
 watches it drive off. Plays offline; nothing is saved between launches.
CONTROL
find "$deb" -type d -exec chmod 755 {} +
debfile=$out/tinygarage_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz -z6 --build "$deb" "$debfile" >/dev/null

echo "== .tar.gz"
tree=$work/tar/tinygarage-$version-linux-x64
mkdir -p "$(dirname "$tree")"
cp -a "$work/publish/linux-x64" "$tree"
share "$tree"
tar -C "$work/tar" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/tinygarage-$version-linux-x64.tar.gz" "$(basename "$tree")"

echo "== Windows .zip"
mkdir -p "$work/zip"
cp -a "$work/publish/win-x64" "$work/zip/TinyGarage"
(cd "$work/zip" && zip -q -r -X -9 "$out/TinyGarage-$version-win-x64.zip" TinyGarage)

echo "== macOS .app"
app=$work/mac/TinyGarage.app
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
sed "s/@VERSION@/$version/g" "$here/macos/Info.plist" > "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
install -m 755 "$here/macos/TinyGarage" "$app/Contents/MacOS/TinyGarage"
cp -a "$work/publish/osx-arm64" "$app/Contents/MacOS/arm64"
cp -a "$work/publish/osx-x64" "$app/Contents/MacOS/x64"
install -m 644 "$work/icons/TinyGarage.icns" "$app/Contents/Resources/TinyGarage.icns"
(cd "$work/mac" && zip -q -r -y -X -9 "$out/TinyGarage-$version-macos.zip" TinyGarage.app)

(cd "$out" && sha256sum tinygarage_*.deb tinygarage-*.tar.gz TinyGarage-*.zip > SHA256SUMS)
echo "== packages in ${out#"$root"/}"
(cd "$out" && ls -l --block-size=K tinygarage_*.deb tinygarage-*.tar.gz TinyGarage-*.zip | awk '{print "  " $5 "\t" $9}')
