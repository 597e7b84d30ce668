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
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -p:Version="$version" "$@" \
    --artifacts-path "dist/build/$rid" -o "$out"
  # The native packages' debug symbols are of no use to a player.
  find "$out" -maxdepth 1 -name '*.pdb' -delete
}

make_deb() { # the published folder
  local app="$1" root="dist/deb/rescue-station"
  rm -rf dist/deb
  mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/doc/rescue-station"
  cp -r "$app" "$root/opt/rescue-station"
  cat > "$root/usr/bin/rescue-station" <<'EOF'
#!/bin/sh
exec /opt/rescue-station/RescueStation.Desktop "$@"
EOF
  chmod 755 "$root/usr/bin/rescue-station"
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$root/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "dist/icons/icon-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/rescue-station.png"
  done
  cat > "$root/usr/share/applications/rescue-station.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Rescue Station
Comment=A pretend-play game for young children in a rescue station
Exec=rescue-station
Icon=rescue-station
Terminal=false
Categories=Game;KidsGame;
Keywords=rescue;fire;ambulance;children;
EOF
  cp LICENSE "$root/usr/share/doc/rescue-station/copyright"
  cat > "$root/DEBIAN/control" <<EOF
Package: rescue-station
Version: $version
Architecture: amd64
Maintainer: Rescue Station developers <rescue-station@users.noreply.github.com>
Installed-Size: $(du -sk "$root" | cut -f1)
Depends: libc6, libgl1, libx11-6, libfontconfig1
Section: games
Priority: optional
Description: pretend-play game for young children in a rescue station
 The child moves through the rooms of a rescue station, taps props, seats
 little figures, sends the ambulance, the fire truck or the helicopter out
 and washes the vehicle when it comes back. No score and no failure.
EOF
  # The menus pick up the new entry and icons at once where the desktop's tools are installed.
  for script in postinst postrm; do
    cat > "$root/DEBIAN/$script" <<'EOF'
#!/bin/sh
set -e
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q /usr/share/applications || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t /usr/share/icons/hicolor || true; fi
exit 0
EOF
    chmod 755 "$root/DEBIAN/$script"
  done
  dpkg-deb --root-owner-group -Zxz --build "$root" "dist/rescue-station_${version}_amd64.deb" >/dev/null
  rm -rf dist/deb
}

make_app() { # rid
  local rid="$1" app="dist/$1/RescueStation.app"
  rm -rf "dist/$rid"
  publish "$rid" "$app/Contents/MacOS"
  copy_content "$app/Contents/Resources/content"
  cp dist/icons/RescueStation.icns "$app/Contents/Resources/RescueStation.icns"
  cat > "$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Rescue Station</string>
  <key>CFBundleDisplayName</key><string>Rescue Station</string>
  <key>CFBundleIdentifier</key><string>io.github.rescuestation.game</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleExecutable</key><string>RescueStation.Desktop</string>
  <key>CFBundleIconFile</key><string>RescueStation.icns</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.kids-games</string>
  <key>NSHighResolutionCapable</key><true/>
  <key>NSHumanReadableCopyright</key><string>Copyright (c) Rescue Station developers</string>
</dict>
</plist>
EOF
  printf 'APPL????' > "$app/Contents/PkgInfo"
  tar -C "dist/$rid" -czf "dist/RescueStation-$rid.tar.gz" RescueStation.app
}

for rid in "${rids[@]}"; do
  echo "publish.sh: $rid"
  case "$rid" in
    osx-*) make_app "$rid" ;;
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
          make_deb "$out"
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
