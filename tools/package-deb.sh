#!/usr/bin/env bash
# Packs a published Linux folder (tools/publish.sh linux-x64) as a Debian package:
#   /opt/rescue-station/            the program, its native libraries and content
#   /usr/bin/rescue-station         the launcher on the PATH
#   /usr/share/applications/rescue-station.desktop, /usr/share/icons/hicolor/NxN/apps/rescue-station.png (16 to 512)
#   /usr/share/doc/rescue-station/copyright
# Removing the package removes all of these; the player's own data folder (~/.local/share/RescueStation) and art
# cache (~/.cache/RescueStation) stay, as with any program.
#
#   tools/package-deb.sh PUBLISHED-FOLDER VERSION ICONS-FOLDER OUT.deb
set -euo pipefail
[ $# -eq 4 ] || { echo "usage: tools/package-deb.sh PUBLISHED-FOLDER VERSION ICONS-FOLDER OUT.deb" >&2; exit 2; }
app="$1" version="$2" icons="$3" out="$4"
here="$(cd "$(dirname "$0")/.." && pwd)"
command -v dpkg-deb >/dev/null 2>&1 || { echo "package-deb.sh: dpkg-deb is missing (Debian's dpkg package)" >&2; exit 2; }
[ -x "$app/RescueStation.Desktop" ] || { echo "package-deb.sh: no program RescueStation.Desktop in $app" >&2; exit 2; }

stage="$(mktemp -d /tmp/rescue-deb.XXXXXX)"
trap 'rm -rf "$stage"' EXIT
root="$stage/rescue-station"
mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/doc/rescue-station"
cp -r "$app" "$root/opt/rescue-station"
cat > "$root/usr/bin/rescue-station" <<'EOF'
#!/bin/sh
exec /opt/rescue-station/RescueStation.Desktop "$@"
EOF
chmod 755 "$root/usr/bin/rescue-station"
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$root/usr/share/icons/hicolor/${size}x${size}/apps"
  cp "$icons/icon-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/rescue-station.png"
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
cp "$here/LICENSE" "$root/usr/share/doc/rescue-station/copyright"
cat > "$root/DEBIAN/control" <<EOF
Package: rescue-station
Version: $version
Architecture: amd64
Maintainer: Rescue Station developers <noreply@rescue-station.invalid>
Installed-Size: $(du -sk "$root" | cut -f1)
Depends: libc6, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libfontconfig1
Section: games
Priority: optional
Description: pretend-play game for young children in a rescue station
 The child moves through the rooms of a rescue station, taps props, seats
 little figures, sends the ambulance, the fire truck or the helicopter out
 and washes the vehicle when it comes back. No score and no failure.
EOF
# The menus pick up the entry and the icons at once where the desktop's tools are installed.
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
mkdir -p "$(dirname "$out")"
dpkg-deb --root-owner-group -Zxz --build "$root" "$out" >/dev/null
