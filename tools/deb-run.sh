#!/usr/bin/env bash
# Installs the Debian package on this machine, checks what it put where, starts the game as a desktop menu does (the
# desktop entry's Exec line, for a fresh user's home) on a virtual X screen, takes a screenshot, ends it, removes the
# package and checks that nothing of it is left: only the player's data folder and art cache in the home.
#
#   tools/deb-run.sh [PACKAGE.deb] [SHOTS-DIR]
#     PACKAGE.deb  default: the newest dist/rescue-station_*_amd64.deb (tools/publish.sh linux-x64)
#     SHOTS-DIR    where the screenshot goes (default: a temporary folder; the path is printed)
#
# Needs root (dpkg -i), Xvfb, xdotool and ImageMagick's import; removes an installed rescue-station package first.
set -euo pipefail
cd "$(dirname "$0")/.."

deb="${1:-$(ls -t dist/rescue-station_*_amd64.deb 2>/dev/null | head -1)}"
shots="${2:-}"
[ -n "$deb" ] && [ -f "$deb" ] || { echo "deb-run.sh: no package (run tools/publish.sh linux-x64)" >&2; exit 2; }
[ "$(id -u)" = 0 ] || { echo "deb-run.sh: installing needs root" >&2; exit 2; }
for tool in dpkg Xvfb xdotool import; do
  command -v "$tool" >/dev/null 2>&1 || { echo "deb-run.sh: $tool is missing (apt-get install xvfb xdotool imagemagick)" >&2; exit 2; }
done

work="$(mktemp -d /tmp/rescue-deb-run.XXXXXX)"
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  dpkg -s rescue-station >/dev/null 2>&1 && dpkg -P rescue-station >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
[ -n "$shots" ] || shots="$work/shots"
mkdir -p "$shots"
shots="$(cd "$shots" && pwd)"

fail=0
check() { if eval "$2"; then echo "  ok: $1"; else echo "  FAILED: $1" >&2; fail=1; fi; }

dpkg -s rescue-station >/dev/null 2>&1 && dpkg -P rescue-station >/dev/null
dpkg -i "$deb" >/dev/null
echo "deb-run.sh: installed $(dpkg-query -W -f '${Package} ${Version}' rescue-station)"
files="$(dpkg -L rescue-station)"
check "the program is under /opt/rescue-station" "[ -x /opt/rescue-station/RescueStation.Desktop ] && [ -d /opt/rescue-station/content/scenes ]"
check "the launcher is on the PATH" "[ \"\$(command -v rescue-station)\" = /usr/bin/rescue-station ]"
check "the desktop entry is in /usr/share/applications" "[ -f /usr/share/applications/rescue-station.desktop ]"
for size in 16 24 32 48 64 128 256 512; do
  check "the ${size}x${size} icon" "[ \"\$(identify -format '%wx%h' /usr/share/icons/hicolor/${size}x${size}/apps/rescue-station.png)\" = ${size}x${size} ]"
done

# As a menu starts it: the Exec line of the entry, for a fresh user (own home, no data yet).
exec_line="$(sed -n 's/^Exec=//p' /usr/share/applications/rescue-station.desktop)"
check "the Exec line names the launcher" "[ '$exec_line' = rescue-station ]"
for n in $(seq 150 199); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || break; done
Xvfb ":$n" -screen 0 1440x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do DISPLAY=":$n" xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done
home="$work/home"
mkdir -p "$home"
(cd "$home" && exec env -i PATH=/usr/local/bin:/usr/bin:/bin HOME="$home" DISPLAY=":$n" sh -c "exec $exec_line" >"$work/out.txt" 2>&1) &
game_pid=$!
for _ in $(seq 60); do grep -q "First frame drawn" "$work/out.txt" 2>/dev/null && break; sleep 0.5; done
sleep 3
DISPLAY=":$n" import -window root "$shots/deb-installed-title.png"
check "the game drew its first frame" "grep -q 'First frame drawn' '$work/out.txt'"
check "no lines from the audio library" "! grep -q -E 'ALSA|AUDIO:' '$work/out.txt'"
kill -TERM "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=""
echo "deb-run.sh: what the game left in the fresh home:"
(cd "$home" && find . -mindepth 1 -maxdepth 3 | sort | sed 's/^/    /')
# (~/.config/pulse is the sound system's own client folder, made by every program that asks PulseAudio for sound.)
check "nothing in the home but the data folder and the art cache" \
  "[ -z \"\$(cd '$home' && find . -mindepth 1 -maxdepth 3 | grep -v -E '^\./\.local$|^\./\.local/share$|^\./\.local/share/RescueStation|^\./\.cache$|^\./\.cache/RescueStation|^\./\.config$|^\./\.config/pulse')\" ]"
check "nothing unpacked to ~/.net" "[ ! -e '$home/.net' ]"

dpkg -r rescue-station >/dev/null
left=""
while IFS= read -r f; do
  case "$f" in /.|/|/opt|/usr|/usr/bin|/usr/share|/usr/share/applications|/usr/share/doc|/usr/share/icons|/usr/share/icons/hicolor|/usr/share/icons/hicolor/*x*|/usr/share/icons/hicolor/*x*/apps) continue ;; esac
  [ -e "$f" ] && left="$left $f"
done <<<"$files"
check "removal leaves none of the package's files${left:+ (left:$left)}" "[ -z '$left' ]"
check "the launcher is gone from the PATH" "! command -v rescue-station >/dev/null"
dpkg -P rescue-station >/dev/null
check "purged, dpkg knows nothing of it" "! dpkg -s rescue-station >/dev/null 2>&1"

echo "deb-run.sh: screenshot $shots/deb-installed-title.png"
[ "$fail" = 0 ] && echo "deb-run.sh: ok"
exit "$fail"
