#!/usr/bin/env bash
# Installs the game for the current user: the program and its content in ~/.local/share/velmo, a menu entry and its
# icon. Beside a built program (the .tar.gz from install/package.sh: velmo/ next to this script) it installs that;
# in the source tree it publishes the native program first. Run it again to update; install/uninstall.sh removes it.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
target="$data/velmo"

mkdir -p "$data"
rm -rf "$target.new"
if [ -x "$here/velmo/velmo" ]; then
  cp -r "$here/velmo" "$target.new"
else
  dotnet publish "$here/../src/Desktop" -c Release -r linux-x64 -o "$target.new"
fi
rm -rf "$target"
mv "$target.new" "$target"

# A desktop entry's Exec takes a quoted path with ", `, $ and \ escaped, and then every \ doubled.
exec_path=$(printf '%s' "$target/velmo" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
mkdir -p "$data/applications" "$data/icons/hicolor/scalable/apps"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/velmo.desktop" > "$data/applications/velmo.desktop"
cp "$target/content/art/shared/icon.svg" "$data/icons/hicolor/scalable/apps/velmo.svg"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Installed: $target/velmo (menu entry $data/applications/velmo.desktop)"
