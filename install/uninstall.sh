#!/usr/bin/env bash
# Removes what install/install.sh put in place for the current user: the program folder, the menu entry and the
# icon. The parents' settings stay (one small file) unless --settings is given.
set -euo pipefail
data=${XDG_DATA_HOME:-$HOME/.local/share}
# The game only takes an absolute XDG_CONFIG_HOME, as the XDG rules say.
case "${XDG_CONFIG_HOME:-}" in
  /*) config=$XDG_CONFIG_HOME ;;
  *) config=$HOME/.config ;;
esac
case "${1:-}" in
  "") forget=no ;;
  --settings) forget=yes ;;
  *) echo "usage: $0 [--settings]   (--settings also removes the parents' settings)" >&2; exit 2 ;;
esac

rm -rf "$data/velmo" "$data/velmo.new"
rm -f "$data/applications/velmo.desktop" "$data/icons/hicolor/scalable/apps/velmo.svg"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
if [ "$forget" = yes ]; then
  rm -rf "$config/velmo"
  echo "Removed Velmo and its settings."
else
  echo "Removed Velmo. The parents' settings stay in $config/velmo (run with --settings to remove them too)."
fi
