#!/usr/bin/env bash
# Publishes the game as a native program and installs it for the current user: the program and its content in
# ~/.local/share/velmo, a menu entry and its icon. Run it again to update; remove those three places to uninstall.
set -euo pipefail
cd "$(dirname "$0")/.."
data=${XDG_DATA_HOME:-$HOME/.local/share}
target="$data/velmo"

dotnet publish src/Desktop -c Release -r linux-x64 -o "$target.new"
rm -rf "$target"
mv "$target.new" "$target"

# A desktop entry's Exec takes a quoted path with ", `, $ and \ escaped, and then every \ doubled.
exec_path=$(printf '%s' "$target/velmo" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
mkdir -p "$data/applications" "$data/icons/hicolor/scalable/apps"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed -e 's/[|&\\]/\\&/g')\"|" install/velmo.desktop > "$data/applications/velmo.desktop"
cp src/Game/art/shared/icon.svg "$data/icons/hicolor/scalable/apps/velmo.svg"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Installed: $target/velmo (menu entry $data/applications/velmo.desktop)"
