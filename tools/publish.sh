#!/usr/bin/env bash
# Publishes the game for players: one self-contained program per system (no .NET needed on the player's machine),
# each a single file that carries its own native libraries (window and sound, SVG rendering) and none of the other
# systems', with the content folder beside it. Output: dist/<system>/RescueStation/ and an archive of it in dist/.
#
#   tools/publish.sh                      # linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64            # only some
#
# Publishing for a system fetches that system's native packages (once); building for this machine fetches only its own.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "publish.sh: unknown system '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  out="dist/$rid/RescueStation"
  rm -rf "dist/$rid"
  echo "publish.sh: $rid"
  # A separate intermediate folder per system, so this machine's own build is left as it was.
  # Compiled ahead of time (ReadyToRun) and not compressed inside the single file: a start then neither JIT-compiles
  # the loader, atlas and drawer nor inflates the assemblies, and the first picture comes about twice as soon (the
  # archive, compressed anyway, grows by a fifth).
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=false \
    -p:PublishReadyToRun=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false \
    --artifacts-path "dist/build/$rid" -o "$out"
  # The native packages' debug symbols are of no use to a player.
  find "$out" -maxdepth 1 -name '*.pdb' -delete
  # The content goes beside the program, where it looks first; the art cache and preferences live in the user's folders.
  mkdir -p "$out/content"
  cp -r content/scenes content/prefabs content/art content/sounds "$out/content/"
  find "$out/content" -name 'README.md' -delete
  find "$out/content" -name 'palette.md' -delete
  case "$rid" in
    win-*) (cd "dist/$rid" && rm -f "../RescueStation-$rid.zip" && zip -qr "../RescueStation-$rid.zip" RescueStation) ;;
    *) tar -C "dist/$rid" -czf "dist/RescueStation-$rid.tar.gz" RescueStation ;;
  esac
done
rm -rf dist/build

echo "publish.sh: done"
for rid in "${rids[@]}"; do
  size=$(du -sm "dist/$rid/RescueStation" | cut -f1)
  archive=$(ls dist/RescueStation-"$rid".* 2>/dev/null | head -1)
  echo "  $rid: dist/$rid/RescueStation ($size MB), $archive ($(du -m "$archive" | cut -f1) MB)"
done
