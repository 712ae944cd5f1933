#!/usr/bin/env bash
# Builds the desktop edition players install: scripts/publish.sh [RID...] writes
# dist/velmora-VERSION-RID/ for linux-x64 (also win-x64 and osx-arm64 when named): self-contained
# and ReadyToRun, so it runs without the .NET SDK, with settings.json, the licence texts, a README
# for players, the icon painted by the game's own art code and, on Linux, a menu entry and
# install.sh / uninstall.sh for ~/.local. VELMORA_DIST chooses another folder than dist/.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$(pwd)"

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "publish: '$rid' is not a build this script makes (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
if ! command -v dotnet >/dev/null 2>&1; then
  echo "publish: building needs the .NET SDK 10 (dotnet was not found on PATH); players do not" >&2
  exit 1
fi

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
[ -n "$version" ] || { echo "publish: no <Version> in Directory.Build.props" >&2; exit 1; }
dist="${VELMORA_DIST:-$root/dist}"
mkdir -p "$dist"
dist="$(cd "$dist" && pwd)"
# the build's own bin and obj, apart from the source tree's, so a publish never disturbs a build in it
artifacts="$dist/.build"

# the icon is painted by a build for this machine, whatever the target
echo "publish: painting the icon"
dotnet build src/Velmora/Velmora.csproj -c Release --artifacts-path "$artifacts" --nologo -v q -clp:ErrorsOnly
icons="$artifacts/icons"
rm -rf "$icons"
dotnet "$artifacts/bin/Velmora/release/velmora.dll" icon --out "$icons" >/dev/null

packages="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')"

for rid in "${rids[@]}"; do
  out="$dist/velmora-$version-$rid"
  echo "publish: $rid -> $out"
  rm -rf "$out"
  dotnet publish src/Velmora/Velmora.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    --artifacts-path "$artifacts" -o "$out" --nologo -v q -clp:ErrorsOnly

  mkdir -p "$out/icons" "$out/licenses"
  cp "$icons"/velmora-*.png "$out/icons/"
  cp packaging/README.txt "$out/README.txt"
  cp packaging/licenses/THIRD-PARTY-NOTICES.txt "$out/licenses/"
  cp assets/fonts/OFL.txt "$out/licenses/Lato-OFL.txt"
  # the runtime's licence and notices come with its pack
  runtime_pack="$(ls -d "$packages/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -n 1)"
  if [ -n "$runtime_pack" ]; then
    [ -f "$runtime_pack/LICENSE.TXT" ] && cp "$runtime_pack/LICENSE.TXT" "$out/licenses/dotnet-LICENSE.txt"
    [ -f "$runtime_pack/THIRD-PARTY-NOTICES.TXT" ] && cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$out/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  fi
  if [ "$rid" = linux-x64 ]; then
    cp packaging/linux/velmora.desktop "$out/velmora.desktop"
    cp packaging/linux/install.sh packaging/linux/uninstall.sh "$out/"
    chmod +x "$out/install.sh" "$out/uninstall.sh" "$out/velmora"
  fi
done
echo "publish: done ($version)"
