#!/bin/sh
# Installs this unpacked Beatrova release for one user (into ~/.local) or under --prefix:
# the game into PREFIX/lib/beatrova, a link to its launcher into PREFIX/bin, the desktop entry,
# the icons and the AppStream metainfo into PREFIX/share. Every file and folder it makes is
# listed in PREFIX/lib/beatrova/installed-files, which uninstall.sh reads. The player's saves
# and settings (~/.local/share/Beatrova, ~/.config/Beatrova) are never touched.
set -eu

app_id=example.beatrova.Beatrova
prefix=${HOME:?}/.local

usage() {
  echo "usage: install.sh [--prefix DIR]   (default: ~/.local)"
}

while [ $# -gt 0 ]; do
  case $1 in
    --prefix) [ $# -ge 2 ] || { usage >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done

case $prefix in
  "") echo "install.sh: the prefix is empty" >&2; exit 2 ;;
  /*) ;;
  *) prefix=$(pwd)/$prefix ;;
esac
case $prefix in
  *'
'*) echo "install.sh: the prefix may not hold a line break" >&2; exit 2 ;;
esac
prefix=${prefix%/}

here=$(cd "$(dirname -- "$0")" && pwd)
release=$(dirname -- "$here")
for need in "$release/app/Beatrova" "$release/beatrova" "$here/$app_id.desktop" "$here/$app_id.metainfo.xml" "$here/icons/hicolor"; do
  [ -e "$need" ] || { echo "install.sh: $need is missing; run it from an unpacked release" >&2; exit 1; }
done

lib=$prefix/lib/beatrova
manifest=$lib/installed-files
link=$prefix/bin/beatrova

# An earlier install under this prefix is removed first, by its own list.
if [ -f "$manifest" ]; then
  echo "Removing the earlier install under $prefix"
  sh "$here/uninstall.sh" --prefix "$prefix" --quiet
fi

# Refuse before changing anything when a file that is not ours is in the way.
if [ -e "$link" ] || [ -L "$link" ]; then
  echo "install.sh: $link exists and was not installed by Beatrova; move it away first" >&2
  exit 1
fi
if [ -e "$lib" ]; then
  echo "install.sh: $lib exists without an install list; move it away first" >&2
  exit 1
fi

created=""
# Makes a folder and its missing parents, remembering (deepest last) the ones it made.
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=$(dirname -- "$d")
  done
  mkdir -p -- "$1"
  created="$created$missing"
}

files=""
add_file() {
  files="$files$1
"
}

# Writes a desktop entry whose Exec and TryExec name the installed launcher by its full path
# (bin/ under the prefix need not be on the desktop's PATH).
write_entry() {
  exec_path=$link
  case $exec_path in
    *[!A-Za-z0-9/._+-]*)
      # Quoted as the desktop entry format asks: \ " ` $ escaped inside quotes, then every \
      # doubled (the value is itself an escaped string), and % written %%.
      quoted=$(printf '%s' "$exec_path" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
      exec_value="\"$quoted\""
      try_value=$(printf '%s' "$exec_path" | sed -e 's/\\/\\\\/g')
      ;;
    *) exec_value=$exec_path; try_value=$exec_path ;;
  esac
  sed -e "s|^Exec=.*|Exec=$(printf '%s' "$exec_value" | sed -e 's/[|&\\]/\\&/g')|" \
      -e "s|^TryExec=.*|TryExec=$(printf '%s' "$try_value" | sed -e 's/[|&\\]/\\&/g')|" \
      "$here/$app_id.desktop" > "$1"
}

make_dir "$lib"
cp -R -- "$release/app" "$lib/app"
(cd "$lib" && find app ! -type d) | while IFS= read -r f; do printf '%s\n' "$lib/$f"; done > "$lib/.app-files"
cp -- "$release/beatrova" "$lib/beatrova"
cp -- "$here/uninstall.sh" "$lib/uninstall.sh"
[ ! -f "$release/LICENSE" ] || cp -- "$release/LICENSE" "$lib/LICENSE"
[ ! -f "$release/THIRD-PARTY-NOTICES.txt" ] || cp -- "$release/THIRD-PARTY-NOTICES.txt" "$lib/THIRD-PARTY-NOTICES.txt"
chmod 755 "$lib/beatrova" "$lib/uninstall.sh"

make_dir "$prefix/bin"
ln -s -- "$lib/beatrova" "$link"
add_file "$link"

make_dir "$prefix/share/applications"
write_entry "$prefix/share/applications/$app_id.desktop"
add_file "$prefix/share/applications/$app_id.desktop"

make_dir "$prefix/share/metainfo"
cp -- "$here/$app_id.metainfo.xml" "$prefix/share/metainfo/$app_id.metainfo.xml"
add_file "$prefix/share/metainfo/$app_id.metainfo.xml"

icons=$prefix/share/icons/hicolor
cache_was_there=no
[ ! -e "$icons/icon-theme.cache" ] || cache_was_there=yes
for png in "$here"/icons/hicolor/*/apps/"$app_id".png; do
  size=$(basename -- "$(dirname -- "$(dirname -- "$png")")")
  make_dir "$icons/$size/apps"
  cp -- "$png" "$icons/$size/apps/$app_id.png"
  add_file "$icons/$size/apps/$app_id.png"
done

if command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -f -t -q "$icons" 2>/dev/null || true
  # A cache this install brought into being goes with it.
  if [ "$cache_was_there" = no ] && [ -e "$icons/icon-theme.cache" ]; then
    add_file "$icons/icon-theme.cache"
  fi
fi

# The list: files and links ("f"), then the folders this install made ("d", parents first;
# uninstall.sh removes them from the end, once empty).
{
  sed 's/^/f /' "$lib/.app-files"
  for f in beatrova uninstall.sh LICENSE THIRD-PARTY-NOTICES.txt; do
    [ ! -e "$lib/$f" ] || printf 'f %s\n' "$lib/$f"
  done
  printf '%s' "$files" | sed '/^$/d; s/^/f /'
  printf 'f %s\n' "$manifest"
  printf '%s' "$created" | sed '/^$/d; s/^/d /'
  (cd "$lib" && find app -type d) | while IFS= read -r d; do printf 'd %s\n' "$lib/$d"; done
} > "$manifest.tmp"
rm -f -- "$lib/.app-files"
mv -- "$manifest.tmp" "$manifest"

echo "Beatrova is installed under $prefix."
echo "Start it from the desktop's menu or with $link."
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on your PATH.)" ;;
esac
echo "To remove it: $lib/uninstall.sh --prefix \"$prefix\""
