#!/usr/bin/env bash
# Makes the release: dist/nestbreaker-VERSION-linux-x64.tar.gz and its SHA-256 sum beside it
# (nestbreaker-VERSION-linux-x64.tar.gz.sha256, in the form sha256sum -c reads). The tarball holds one
# folder, nestbreaker-VERSION/, the self-contained release folder that runs on a 64-bit Linux desktop
# without .NET: the launcher Nestbreaker, its content, the desktop entry, its installer, the icons at
# 48 to 512 pixels and the AppStream description. VERSION is the Version property of src/App/App.csproj.
#
#   tools/release.sh [-o DIR]     (default DIR: dist/ in the repository)
#
# The build happens in a folder of its own, so a developer's own builds never get into the release. The
# desktop entry and the AppStream file are validated where desktop-file-validate and appstreamcli are
# installed (apt-get install desktop-file-utils appstream); a file they refuse stops the release.
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd -P)
out="$root/dist"
while [ $# -gt 0 ]; do
  case "$1" in
    -o) [ $# -ge 2 ] || { echo "release: -o needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -o=*|--output=*) out=${1#*=}; shift ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release: unknown argument \"$1\" (see tools/release.sh --help)" >&2; exit 2 ;;
  esac
done
mkdir -p -- "$out"
out=$(cd "$out" && pwd -P)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild "$root/src/App/App.csproj" -getProperty:Version | tr -d '[:space:]')
case "$version" in
  ''|*[!0-9A-Za-z.+-]*) echo "release: the App project's Version \"$version\" is not a version" >&2; exit 1 ;;
esac
name="nestbreaker-$version"
tarball="$name-linux-x64.tar.gz"
metainfo="$root/packaging/com.nestbreaker.game.metainfo.xml"
if ! grep -q "<release version=\"$version\"" "$metainfo"; then
  echo "release: $metainfo has no <release version=\"$version\"> entry; add one with the release's date" >&2
  exit 1
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/nestbreaker-release.XXXXXX")
trap 'rm -rf -- "$work"' EXIT
folder="$work/$name"

echo "Publishing Nestbreaker $version for linux-x64..."
dotnet publish "$root/src/App" -c Release -r linux-x64 --self-contained -o "$folder" \
  --artifacts-path "$work/build" -nologo -v quiet

for f in Nestbreaker nestbreaker.desktop install-desktop-entry.sh com.nestbreaker.game.metainfo.xml content/icons/nestbreaker.png; do
  [ -e "$folder/$f" ] || { echo "release: the published folder has no $f" >&2; exit 1; }
done
for size in 48 64 128 256 512; do
  [ -e "$folder/content/icons/hicolor/${size}x${size}/apps/nestbreaker.png" ] || { echo "release: no ${size}x${size} icon" >&2; exit 1; }
done

if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$folder/nestbreaker.desktop"
  echo "desktop-file-validate: nestbreaker.desktop is valid"
else
  echo "release: desktop-file-validate is not installed; the desktop entry is not checked"
fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$folder/com.nestbreaker.game.metainfo.xml"
else
  echo "release: appstreamcli is not installed; the AppStream file is not checked"
fi

# The same sources give the same tarball: names sorted, owners and times fixed (the last commit's time).
stamp=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)
rm -f -- "$out/$tarball" "$out/$tarball.sha256"
tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$name" | gzip -9n > "$out/$tarball"
(cd "$out" && sha256sum -- "$tarball" > "$tarball.sha256")

# Sizes in MB of 1,000,000 bytes, as the README quotes them.
files=$(find "$folder" -type f | wc -l)
unpacked=$(du -sb "$folder" | awk '{ printf "%.0f", $1 / 1000000 }')
packed=$(stat -c %s "$out/$tarball" | awk '{ printf "%.0f", $1 / 1000000 }')
echo "Release: $out/$tarball ($packed MB; $unpacked MB in $files files unpacked)"
echo "SHA-256: $(cut -d' ' -f1 "$out/$tarball.sha256")  ($out/$tarball.sha256)"
