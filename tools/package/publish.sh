#!/usr/bin/env bash
# Publishes the game as trimmed, self-contained folders, one per system, into dist/ (or the folder given):
#   tools/package/publish.sh [--aot] [OUT] [RID ...]     (default RIDs: linux-x64 win-x64 osx-arm64)
# Each folder holds the game, its content, the licences and a README for players; the sizes are printed.
# --aot compiles natively instead (smaller, starts faster); it builds only for the system it runs on.
set -euo pipefail
cd "$(dirname "$0")/../.."
# Ahead-of-time code for the JIT builds too: trimming rewrites the framework's assemblies without
# their precompiled code, and compiling all of it at start-up made the first frame wait.
mode=(-p:PublishTrimmed=true -p:PublishReadyToRun=true)
if [ "${1:-}" = "--aot" ]; then
  mode=(-p:PublishAot=true)
  shift
fi
out=${1:-dist}
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)

mkdir -p "$out"
for rid in "${rids[@]}"; do
  folder="$out/Palisade-$version-$rid"
  rm -rf "$folder"
  # Trim warnings are errors (TreatWarningsAsErrors), so a build that trims something it needs fails here.
  dotnet publish src/Palisade.Desktop -c Release -r "$rid" --self-contained \
    "${mode[@]}" -p:DebugType=none -p:DebugSymbols=false -o "$folder" -nologo -v quiet
  # The native libraries' debug symbols (80 MB on Windows) are of no use to a player.
  find "$folder" \( -name '*.pdb' -o -name '*.dbg' \) -delete
  cp LICENSE "$folder/LICENSE.txt"
  cp content/fonts/OFL.txt "$folder/FONTS-LICENSE.txt"
  sed "s/@VERSION@/$version/g; s/@RID@/$rid/g" tools/package/README.txt > "$folder/README.txt"
  echo "$rid: $(du -sm "$folder" | cut -f1) MB in $folder"
done
