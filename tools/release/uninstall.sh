#!/bin/sh
# Removes a Beatrova install from ~/.local (or --prefix): exactly the files and links listed in
# PREFIX/lib/beatrova/installed-files, then the folders the install made, where they are empty.
# The player's saves and settings (~/.local/share/Beatrova, ~/.config/Beatrova) are kept.
set -eu

prefix=${HOME:?}/.local
quiet=no

usage() {
  echo "usage: uninstall.sh [--prefix DIR]   (default: ~/.local)"
}

while [ $# -gt 0 ]; do
  case $1 in
    --prefix) [ $# -ge 2 ] || { usage >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --quiet) quiet=yes; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done

case $prefix in
  "") echo "uninstall.sh: the prefix is empty" >&2; exit 2 ;;
  /*) ;;
  *) prefix=$(pwd)/$prefix ;;
esac
prefix=${prefix%/}

manifest=$prefix/lib/beatrova/installed-files
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Beatrova is not installed under $prefix (no $manifest)" >&2
  exit 1
fi

list=$(cat -- "$manifest")

# Only what lies under the prefix is removed, whatever the list says.
under_prefix() {
  case $1 in
    "$prefix"/*) case $1 in */../*|*/..) return 1 ;; esac; return 0 ;;
    *) return 1 ;;
  esac
}

printf '%s\n' "$list" | while IFS= read -r line; do
  kind=${line%% *}
  path=${line#* }
  if [ "$kind" = f ] && under_prefix "$path" && { [ -f "$path" ] || [ -L "$path" ]; }; then
    rm -f -- "$path"
  fi
done

icons=$prefix/share/icons/hicolor
if [ -e "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -f -t -q "$icons" 2>/dev/null || true
fi

# Folders last to first, so each is empty by the time it comes up; one that holds anything else stays.
printf '%s\n' "$list" | sed -n 's/^d //p' | sed '1!G;h;$!d' | while IFS= read -r dir; do
  if under_prefix "$dir" && [ -d "$dir" ]; then
    rmdir -- "$dir" 2>/dev/null || true
  fi
done

if [ "$quiet" = no ]; then
  echo "Beatrova is removed from $prefix."
  echo "Your progress and settings are kept (the Beatrova folders in ~/.local/share and ~/.config)."
fi
