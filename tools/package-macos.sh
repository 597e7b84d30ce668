#!/usr/bin/env bash
# Arranges a published macOS folder (tools/publish.sh osx-arm64) as an app bundle:
#   RescueStation.app/Contents/Info.plist          identifier, version, icon, minimum system
#   RescueStation.app/Contents/MacOS/              the program and its native libraries
#   RescueStation.app/Contents/Resources/content   the game's content (the program looks there)
#   RescueStation.app/Contents/Resources/RescueStation.icns
#
#   tools/package-macos.sh PUBLISHED-FOLDER VERSION ICON.icns OUT.app
set -euo pipefail
[ $# -eq 4 ] || { echo "usage: tools/package-macos.sh PUBLISHED-FOLDER VERSION ICON.icns OUT.app" >&2; exit 2; }
app="$1" version="$2" icns="$3" out="$4"
[ -f "$app/RescueStation.Desktop" ] || { echo "package-macos.sh: no program RescueStation.Desktop in $app" >&2; exit 2; }
[ -d "$app/content" ] || { echo "package-macos.sh: no content folder in $app" >&2; exit 2; }

rm -rf "$out"
mkdir -p "$out/Contents/MacOS" "$out/Contents/Resources"
for f in "$app"/*; do
  [ "$(basename "$f")" = content ] && continue
  cp -r "$f" "$out/Contents/MacOS/"
done
chmod 755 "$out/Contents/MacOS/RescueStation.Desktop"
cp -r "$app/content" "$out/Contents/Resources/content"
cp "$icns" "$out/Contents/Resources/RescueStation.icns"
cat > "$out/Contents/Info.plist" <<EOF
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
printf 'APPL????' > "$out/Contents/PkgInfo"
