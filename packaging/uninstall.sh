#!/bin/sh
# Takes away what install.sh put under ~/.local or PREFIX. The player's own files (the best score, the saved
# game, the scores: ~/.config/Slidefall and ~/.local/state/Slidefall) stay.
set -eu
prefix=${PREFIX:-$HOME/.local}
id=org.slidefall.Slidefall
rm -rf "$prefix/lib/slidefall"
rm -f "$prefix/bin/slidefall" "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml" \
  "$prefix/share/man/man6/slidefall.6"
rm -f "$prefix"/share/icons/hicolor/*/apps/$id.png "$prefix/share/icons/hicolor/scalable/apps/$id.svg"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
echo "Slidefall is uninstalled from $prefix"
