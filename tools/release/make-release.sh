#!/usr/bin/env bash
# Makes the Linux release archive: runs the README's release command, then packs the published
# folder as Beatrova-<version>-linux-x64.tar.gz with the launcher, the licence, and the desktop
# integration folder (desktop entry, hicolor icons drawn by the content tool, AppStream
# metainfo, install.sh and uninstall.sh). The version is the one the published game reports.
#
# usage: tools/release/make-release.sh [--out DIR]
#   --out DIR   where the archive goes (default: artifacts/ in the repository)
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=$repo/artifacts
app_id=example.beatrova.Beatrova
rid=linux-x64

while [ $# -gt 0 ]; do
  case $1 in
    --out) [ $# -ge 2 ] || { echo "make-release: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "make-release: unknown option '$1'" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
cd "$repo"

echo "make-release: dotnet publish src/Beatrova -c Release -r $rid --self-contained"
dotnet publish src/Beatrova -c Release -r "$rid" --self-contained -nologo -v quiet
published=$repo/src/Beatrova/bin/Release-self-contained/net10.0/$rid/publish
[ -x "$published/Beatrova" ] || { echo "make-release: no published game in $published" >&2; exit 1; }
[ -d "$published/content/songs" ] || { echo "make-release: the published folder carries no content/" >&2; exit 1; }

# The version as the build defines it; the source revision after "+" is left out of file names.
version=$("$published/Beatrova" --version)
version=${version%%+*}
case $version in
  [0-9]*.[0-9]*) ;;
  *) echo "make-release: '$version' is not a version" >&2; exit 1 ;;
esac
name=Beatrova-$version-$rid
stage_root=$(mktemp -d "${TMPDIR:-/tmp}/beatrova-release.XXXXXX")
trap 'rm -rf "$stage_root"' EXIT
stage=$stage_root/$name
mkdir -p "$stage/desktop"

echo "make-release: staging $name"
cp -R "$published" "$stage/app"
cp "$here/beatrova" "$stage/beatrova"
cp "$repo/LICENSE" "$stage/LICENSE"
cp "$here/THIRD-PARTY-NOTICES.txt" "$stage/THIRD-PARTY-NOTICES.txt"
cp "$here/README.txt" "$stage/README.txt"
cp "$here/$app_id.desktop" "$here/install.sh" "$here/uninstall.sh" "$stage/desktop/"
chmod 755 "$stage/beatrova" "$stage/desktop/install.sh" "$stage/desktop/uninstall.sh"

# The release date is the date of the commit it is made from, so the same commit makes the same file.
date=$(git -C "$repo" log -1 --format=%cs 2>/dev/null || true)
[ -n "$date" ] || date=$(date -u +%Y-%m-%d)
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$here/$app_id.metainfo.xml.in" > "$stage/desktop/$app_id.metainfo.xml"

echo "make-release: drawing the icons"
dotnet run -c Release --project tools/Beatrova.ContentTool -- icons --out "$stage/desktop/icons" --name "$app_id" >/dev/null

if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$stage/desktop/$app_id.desktop"
else
  echo "make-release: desktop-file-validate is not installed (desktop-file-utils); the entry is not checked" >&2
fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$stage/desktop/$app_id.metainfo.xml"
else
  echo "make-release: appstreamcli is not installed (appstream); the metainfo is not checked" >&2
fi

archive=$out/$name.tar.gz
stamp=$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)
tar -C "$stage_root" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$name" | gzip -n > "$archive.tmp"
mv "$archive.tmp" "$archive"
echo "make-release: $archive ($(du -h "$archive" | cut -f1))"
