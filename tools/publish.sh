#!/usr/bin/env bash
# Publishes the game for players: one self-contained program per system (no .NET needed on the player's machine),
# a single file with the few native libraries of its own system beside it (window and sound, SVG rendering; none of
# the other systems'), and the content folder. Nothing is unpacked anywhere at run time.
#
#   tools/publish.sh                      # linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64            # only some
#   VERSION=1.2.0 tools/publish.sh        # the version the programs and packages say (default: Directory.Build.props)
#
# Output in dist/:
#   linux-x64  RescueStation-linux-x64.tar.gz (the folder RescueStation) and rescue-station_VERSION_amd64.deb
#              (installs under /opt/rescue-station, the launcher /usr/bin/rescue-station, a desktop entry and icons)
#   win-x64    RescueStation-win-x64.zip (the folder RescueStation with RescueStation.Desktop.exe, a windowed program)
#   osx-arm64  RescueStation-osx-arm64.tar.gz (RescueStation.app)
# The unpacked folders stay in dist/<system>/. Needs the .NET SDK, zip (win-x64) and dpkg-deb (linux-x64; Debian's
# dpkg package). Publishing for a system fetches that system's runtime and native packages (once).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "publish.sh: unknown system '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done

version="${VERSION:-$(sed -n 's:.*<Version Condition=.*>\([0-9][0-9.]*\)</Version>.*:\1:p' Directory.Build.props)}"
version="${version#v}"
case "$version" in
  [0-9]*.[0-9]*.[0-9]*) ;;
  *) echo "publish.sh: the version must be like 1.2.3, not '$version'" >&2; exit 2 ;;
esac
echo "publish.sh: version $version"

# The station's icon at every size, drawn by the game's own SVG code (this machine's build).
dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet
rm -rf dist/icons
dotnet src/Desktop/bin/Release/net10.0/RescueStation.Desktop.dll --icons dist/icons >/dev/null

copy_content() {
  mkdir -p "$1"
  cp -r content/scenes content/prefabs content/art content/sounds "$1/"
  find "$1" -name 'README.md' -delete
  find "$1" -name 'palette.md' -delete
}

publish() { # rid out-dir [extra msbuild properties]
  local rid="$1" out="$2"
  shift 2
  # A separate intermediate folder per system, so this machine's own build is left as it was.
  # Compiled ahead of time (ReadyToRun) and not compressed inside the single file: a start then neither JIT-compiles
  # the loader, atlas and drawer nor inflates the assemblies, and the first picture comes about twice as soon (the
  # archive, compressed anyway, grows by a fifth). The Windows program stays compressed: Wine, where it is tried here
  # (tools/wine-run.sh), cannot map the assemblies of an uncompressed single file ("Failed to create CoreCLR").
  local compress=false
  case "$rid" in win-*) compress=true ;; esac
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:PublishSingleFile=true -p:EnableCompressionInSingleFile="$compress" \
    -p:PublishReadyToRun=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -p:Version="$version" "$@" \
    --artifacts-path "dist/build/$rid" -o "$out"
  # The native packages' debug symbols are of no use to a player.
  find "$out" -maxdepth 1 -name '*.pdb' -delete
}

for rid in "${rids[@]}"; do
  echo "publish.sh: $rid"
  case "$rid" in
    osx-*)
      rm -rf "dist/$rid"
      publish "$rid" "dist/$rid/RescueStation"
      copy_content "dist/$rid/RescueStation/content"
      tools/package-macos.sh "dist/$rid/RescueStation" "$version" dist/icons/RescueStation.icns "dist/$rid/RescueStation.app"
      rm -rf "dist/$rid/RescueStation"
      tar -C "dist/$rid" -czf "dist/RescueStation-$rid.tar.gz" RescueStation.app
      ;;
    *)
      out="dist/$rid/RescueStation"
      rm -rf "dist/$rid"
      extra=()
      [ "$rid" = win-x64 ] && extra=(-p:ApplicationIcon="$PWD/dist/icons/RescueStation.ico")
      publish "$rid" "$out" "${extra[@]}"
      copy_content "$out/content"
      case "$rid" in
        win-*) (cd "dist/$rid" && rm -f "../RescueStation-$rid.zip" && zip -qr "../RescueStation-$rid.zip" RescueStation) ;;
        *)
          tar -C "dist/$rid" -czf "dist/RescueStation-$rid.tar.gz" RescueStation
          tools/package-deb.sh "$out" "$version" dist/icons "dist/rescue-station_${version}_amd64.deb"
          ;;
      esac
      ;;
  esac
done
rm -rf dist/build

echo "publish.sh: done"
for rid in "${rids[@]}"; do
  folder=$(ls -d "dist/$rid"/* | head -1)
  for archive in dist/RescueStation-"$rid".* $( [ "$rid" = linux-x64 ] && echo "dist/rescue-station_${version}_amd64.deb"); do
    echo "  $rid: $archive ($(du -m "$archive" | cut -f1) MB; unpacked $(du -sm "$folder" | cut -f1) MB)"
  done
done
