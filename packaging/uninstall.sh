#!/bin/sh
# Takes out what install.sh put in (PREFIX=DIR as for it). The child's works and settings, in the
# data folder (~/.local/share/tintly), stay.
set -eu
prefix=${PREFIX:-$HOME/.local}

[ -L "$prefix/bin/tintly" ] && rm -f "$prefix/bin/tintly"
rm -rf "$prefix/lib/tintly"
rm -f "$prefix/share/applications/com.tintly.Tintly.desktop" "$prefix/share/metainfo/com.tintly.Tintly.metainfo.xml" "$prefix/share/man/man1/tintly.1.gz"
for icon in "$prefix"/share/icons/hicolor/*/apps/com.tintly.Tintly.png "$prefix"/share/icons/hicolor/scalable/apps/com.tintly.Tintly.svg; do
  rm -f "$icon"
done

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Tintly is uninstalled from $prefix (the pictures and settings in the data folder are kept)"
