#!/usr/bin/env bash
# Builds what a parent installs, from the native publish, into dist/ (or the folder given):
#   velmo_VERSION_amd64.deb         the program in /usr/lib/velmo, `velmo` in /usr/games (on the path, as Debian
#                                   keeps games), the menu entry and icon
#   velmo-VERSION-linux-x64.tar.gz  the program with its content and notices, install.sh and uninstall.sh
# Needs the .NET SDK, a C toolchain (gcc or clang) for the native publish, and dpkg-deb.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-dist}")
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

publish="$work/publish"
dotnet publish src/Desktop -c Release -r linux-x64 -o "$publish" -nologo -v quiet
for needed in velmo libraylib.so libSkiaSharp.so libHarfBuzzSharp.so content/scenes/project.yaml content/fonts/OFL.txt notices/README.txt; do
  [ -e "$publish/$needed" ] || { echo "package.sh: the published program lacks $needed" >&2; exit 1; }
done
# The native libraries come with their symbols; the players need none.
strip --strip-unneeded "$publish"/*.so
# Plain modes whatever the build machine's umask: programs 755, everything else 644.
find "$publish" -type d -exec chmod 755 {} +
find "$publish" -type f -exec chmod 644 {} +
chmod 755 "$publish/velmo"
mkdir -p "$out"

# The Debian package.
deb="$work/deb"
doc="$deb/usr/share/doc/velmo"
overrides="$deb/usr/share/lintian/overrides"
mkdir -p "$deb/DEBIAN" "$deb/usr/lib" "$deb/usr/games" "$deb/usr/share/applications" "$deb/usr/share/icons/hicolor/scalable/apps" "$doc" "$overrides"
cp -r "$publish" "$deb/usr/lib/velmo"
ln -s ../lib/velmo/velmo "$deb/usr/games/velmo"
install -m 644 install/velmo.desktop "$deb/usr/share/applications/velmo.desktop"
install -m 644 src/Game/art/shared/icon.svg "$deb/usr/share/icons/hicolor/scalable/apps/velmo.svg"
{
  echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
  echo "Upstream-Name: velmo"
  echo
  echo "Files: *"
  echo "Copyright: 2026 the Velmo developers"
  echo "License: other"
  echo " The game and its content. The libraries and the font it ships keep their own"
  echo " licences, whose full texts are in /usr/lib/velmo/notices/:"
  echo " ."
  sed -e 's/^[[:space:]]*$/./' -e 's/^/ /' "$publish/notices/README.txt"
} > "$doc/copyright"
# The prebuilt libraries carry what they were built with: the runtime its zlib, Skia its JPEG and font code.
cat > "$overrides/velmo" <<'OVERRIDES'
velmo: embedded-library zlib [usr/lib/velmo/velmo]
velmo: embedded-library libjpeg [usr/lib/velmo/libSkiaSharp.so]
velmo: embedded-library freetype [usr/lib/velmo/libSkiaSharp.so]
OVERRIDES
printf 'velmo (%s) unstable; urgency=low\n\n  * Packaged from the native publish.\n\n -- Velmo developers <velmo@velmo-games.github.io>  %s\n' \
  "$version" "$(date -R -u -d "@$(git log -1 --format=%ct 2>/dev/null || date +%s)")" | gzip -9n > "$doc/changelog.gz"
chmod 644 "$doc/copyright" "$doc/changelog.gz" "$overrides/velmo"
cat > "$deb/DEBIAN/control" <<CONTROL
Package: velmo
Version: $version
Architecture: amd64
Maintainer: Velmo developers <velmo@velmo-games.github.io>
Installed-Size: $(du -sk --exclude=DEBIAN "$deb" | cut -f1)
Depends: libc6, libstdc++6, libgcc-s1, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6
Recommends: libasound2 | libasound2t64 | libpulse0
Section: games
Priority: optional
Homepage: https://velmo-games.github.io/
Description: children's game: a boutique story and a farm-to-popcorn story
 Velmo is a game for young children. In the boutique story the child helps
 make a garment for a customer; in the farm story the child grows corn, drives
 it to the factory and turns it into popcorn. The child presses, drags and
 watches; there is no score and no way to fail. It needs no internet and saves
 only the parents' settings.
CONTROL
dpkg-deb --build --root-owner-group -Zxz "$deb" "$out/velmo_${version}_amd64.deb" >/dev/null

# The archive for a per-user install without root.
name="velmo-$version-linux-x64"
tree="$work/$name"
mkdir -p "$tree"
cp -r "$publish" "$tree/velmo"
cp -r "$publish/notices" "$tree/notices"
install -m 755 install/install.sh install/uninstall.sh "$tree/"
install -m 644 install/velmo.desktop "$tree/"
tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"

echo "$out/velmo_${version}_amd64.deb"
echo "$out/$name.tar.gz"
