#!/usr/bin/env bash
# Builds the release archive dist/ironmaul-<version>-<runtime>.tar.gz: the program self-contained (no
# .NET needed on the player's machine), its native raylib, a launcher, the icon and desktop entry, README
# and the licences of what it ships. Usage: packaging/release.sh [linux-x64|win-x64|osx-arm64] (default linux-x64).
# DIST_DIR picks another output folder.
set -euo pipefail
cd "$(dirname "$0")/.."

rid=${1:-linux-x64}
case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release.sh: unknown runtime \"$rid\" (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ -n "$version" ] || { echo "release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
out=${DIST_DIR:-dist}
name=ironmaul-$version-$rid

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Its own build folders, so a release never disturbs the working tree's build.
dotnet publish src/Ironmaul.Desktop -c Release -r "$rid" --artifacts-path "$work/artifacts" -o "$work/$name/game" -p:DebugType=none -v q -nologo

cp README.md packaging/THIRD-PARTY-NOTICES.md src/Ironmaul.Desktop/Assets/ironmaul.png "$work/$name/"
# The licence texts of what the archive carries, from the packages and the SDK that built it.
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
mkdir -p "$work/$name/licenses"
cp "$packages/jitter2/2.13.0/LICENSE" "$work/$name/licenses/Jitter2-LICENSE.txt"
cp "$packages/jitter2/2.13.0/THIRD-PARTY-NOTICES.txt" "$work/$name/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
cp "$dotnet_root/LICENSE.txt" "$work/$name/licenses/dotnet-LICENSE.txt"
cp "$dotnet_root/ThirdPartyNotices.txt" "$work/$name/licenses/dotnet-ThirdPartyNotices.txt"
if [ "$rid" != win-x64 ]; then
  cp packaging/ironmaul "$work/$name/"
  chmod +x "$work/$name/ironmaul" "$work/$name/game/Ironmaul"
fi
if [ "$rid" = linux-x64 ]; then
  cp packaging/ironmaul.desktop packaging/install-desktop-entry.sh "$work/$name/"
  chmod +x "$work/$name/install-desktop-entry.sh"
fi

mkdir -p "$out"
tar -C "$work" -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz"
