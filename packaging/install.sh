#!/bin/sh
# Installs this copy of Tintly for the current user: into ~/.local, or PREFIX=DIR ./install.sh.
# The menu entry, the icons and the man page go where the desktop looks for them under that prefix.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}

rm -rf "$prefix/lib/tintly"
mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share/man/man1" "$prefix/share/icons"
cp -r "$here/lib/tintly" "$prefix/lib/"
ln -sfn "$prefix/lib/tintly/tintly" "$prefix/bin/tintly"
# the menu starts the program by its path: ~/.local/bin is not on every session's PATH
sed "s|^Exec=tintly |Exec=\"$prefix/bin/tintly\" |" "$here/share/applications/com.tintly.Tintly.desktop" > "$prefix/share/applications/com.tintly.Tintly.desktop"
cp "$here/share/metainfo/com.tintly.Tintly.metainfo.xml" "$prefix/share/metainfo/"
cp -r "$here/share/icons/hicolor" "$prefix/share/icons/"
cp "$here/share/man/man1/tintly.1.gz" "$prefix/share/man/man1/"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true

echo "Tintly is installed in $prefix: the menu has it; the command is $prefix/bin/tintly"
case ":$PATH:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on PATH: add it to start tintly by its name)" ;;
esac
