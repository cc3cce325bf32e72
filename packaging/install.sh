#!/bin/sh
# Installs Slidefall for this user under ~/.local, or under PREFIX (PREFIX=/usr/local sudo ./install.sh for
# everyone): the program in PREFIX/lib/slidefall, the command PREFIX/bin/slidefall, the desktop entry, the
# icons, the metainfo and the manual page. Folders it needs are made. ./uninstall.sh takes it all away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
id=org.slidefall.Slidefall

mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share/man/man6"
rm -rf "$prefix/lib/slidefall"
cp -R "$here/lib/slidefall" "$prefix/lib/slidefall"
ln -sf "$prefix/lib/slidefall/Slidefall.Desktop" "$prefix/bin/slidefall"
for icon in "$here"/share/icons/hicolor/*/apps/*; do
  rel=${icon#"$here/"}
  mkdir -p "$prefix/$(dirname "$rel")"
  cp "$icon" "$prefix/$rel"
done
# Desktop entries do not search a PATH that may not hold PREFIX/bin: the entry names the command in full.
sed "s|^Exec=slidefall\$|Exec=$prefix/bin/slidefall|" "$here/share/applications/$id.desktop" > "$prefix/share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
cp "$here/share/man/man6/slidefall.6" "$prefix/share/man/man6/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
echo "Slidefall is installed under $prefix: start it from the desktop's menu, or run $prefix/bin/slidefall"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH yet; it usually is after logging in again)";; esac
