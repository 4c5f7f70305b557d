#!/bin/sh
# Installs Knotwick for this user: the game into ~/.local/lib/knotwick, a `knotwick` command into ~/.local/bin,
# and its menu entry, icons and software-centre description under ~/.local/share. Nothing outside ~/.local is
# touched and no administrator rights are needed; your settings and progress (in ~/.local/share/knotwick, or
# $XDG_DATA_HOME/knotwick) are never touched, not even by --uninstall.
#
#   ./install.sh                 install (again: an older install is replaced)
#   ./install.sh --uninstall     take it all out again
#   ./install.sh --prefix DIR    use DIR instead of ~/.local
set -eu

here=$(cd "$(dirname "$0")" && pwd)
id=org.knotwick.Knotwick
prefix="${HOME:?HOME is not set}/.local"
action=install
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) action=uninstall ;;
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
  shift
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac

game="$prefix/lib/knotwick"
share="$prefix/share"
sizes="16 24 32 48 64 128 256 512"

# the game's folder is ours only when it holds the game: nothing else is ever removed
remove_game() {
  if [ -f "$game/Knotwick.dll" ] && [ -d "$game/content" ]; then rm -rf "$game"; fi
}

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t -f "$share/icons/hicolor" 2>/dev/null || true
}

if [ "$action" = uninstall ]; then
  remove_game
  [ -L "$prefix/bin/knotwick" ] && rm -f "$prefix/bin/knotwick"
  rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
  for s in $sizes; do rm -f "$share/icons/hicolor/${s}x${s}/apps/$id.png"; done
  refresh_menus
  echo "Knotwick is uninstalled (your progress is kept in ${XDG_DATA_HOME:-$HOME/.local/share}/knotwick)."
  exit 0
fi

[ -x "$here/Knotwick" ] && [ -d "$here/content" ] || { echo "install.sh: run it from the unpacked Knotwick folder" >&2; exit 1; }

# the game: everything of the folder but the desktop files, which go where the desktop looks for them
remove_game
mkdir -p "$game"
for f in "$here"/* ; do
  case "$(basename "$f")" in share|install.sh) ;; *) cp -R "$f" "$game/" ;; esac
done
mkdir -p "$prefix/bin"
if [ ! -e "$prefix/bin/knotwick" ] || [ -L "$prefix/bin/knotwick" ]; then ln -sf "$game/Knotwick" "$prefix/bin/knotwick"; fi

# The menu entry starts the game by its full path, quoted as desktop entries want it: inside double quotes a
# backslash, quote, backquote or dollar takes a backslash, then every backslash is doubled (the file's own escape
# of strings), and a per cent sign is doubled; so a path with any of them still names the one file.
case "$game" in *"
"*) echo "install.sh: the folder's path holds a line break; choose another with --prefix" >&2; exit 2 ;; esac
quoted=$(printf '%s' "$game/Knotwick" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$share/applications" "$share/metainfo"
exec_line=$(printf 'Exec="%s"' "$quoted" | sed -e 's/[\\&|]/\\&/g')
sed "s|^Exec=.*|$exec_line|" "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
for s in $sizes; do
  mkdir -p "$share/icons/hicolor/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/$id.png" "$share/icons/hicolor/${s}x${s}/apps/"
done
refresh_menus

echo "Knotwick is installed: find it in your menu, or run $prefix/bin/knotwick."
case ":${PATH:-}:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH; the menu entry works all the same.)" ;; esac
