#!/usr/bin/env bash
# Starts the Windows program under Wine on a virtual X screen, as a parent would on Windows: the consent form, a
# screenshot, quick clicks on "Agree" and on play (a press and release sent back to back, which only the window-message
# hook keeps), a screenshot of the corridor, then closes the window. It then checks that the preferences, the consent
# answer and the log landed in the Windows data folder (%LOCALAPPDATA%\RescueStation) and that the log says a click
# quicker than a frame was kept. A fresh Wine prefix in a temporary folder: nothing of the user's is touched.
#
#   tools/wine-run.sh [FOLDER-OR-ZIP] [SHOTS-DIR]
#     FOLDER-OR-ZIP  the published RescueStation folder or RescueStation-win-x64.zip (default: dist/win-x64/RescueStation)
#     SHOTS-DIR      where the two screenshots go (default: a temporary folder; the paths are printed)
#
# Needs wine (Debian: apt-get install wine), Xvfb, xdotool and ImageMagick's import. Exit 0 when every check passed.
set -euo pipefail
cd "$(dirname "$0")/.."

app="${1:-dist/win-x64/RescueStation}"
shots="${2:-}"
for tool in wine Xvfb xdotool import; do
  command -v "$tool" >/dev/null 2>&1 || { echo "wine-run.sh: $tool is missing (apt-get install wine xvfb xdotool imagemagick)" >&2; exit 2; }
done

work="$(mktemp -d /tmp/rescue-wine.XXXXXX)"
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  WINEPREFIX="$work/prefix" wineserver -k 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

if [ -f "$app" ]; then
  (cd "$work" && unzip -q "$OLDPWD/$app")
  app="$work/RescueStation"
fi
exe="$(cd "$app" && pwd)/RescueStation.Desktop.exe"
[ -f "$exe" ] || { echo "wine-run.sh: no RescueStation.Desktop.exe in $app (run tools/publish.sh win-x64)" >&2; exit 2; }
[ -n "$shots" ] || shots="$work/shots"
mkdir -p "$shots"
shots="$(cd "$shots" && pwd)"

# A display of our own.
for n in $(seq 150 199); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || break; done
Xvfb ":$n" -screen 0 1600x900x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY=":$n"
for _ in $(seq 50); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done

# Wine quietly: no debug channels, no Mono or Gecko installers, no audio driver (the game says in one line it is silent).
export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree=;mshtml=;winealsa.drv=;winepulse.drv="
start=$(date +%s)
wineboot -i >/dev/null 2>&1 || true
echo "wine-run.sh: Wine prefix ready in $(( $(date +%s) - start )) s"
data="$WINEPREFIX/drive_c/users/$(whoami)/AppData/Local/RescueStation"

wine "$exe" --windowed >"$work/out.txt" 2>&1 &
game_pid=$!
win=""
for _ in $(seq 120); do
  win="$(xdotool search --name '^Rescue Station$' 2>/dev/null | head -1 || true)"
  [ -n "$win" ] && break
  sleep 0.5
done
[ -n "$win" ] || { echo "wine-run.sh: no window appeared" >&2; cat "$work/out.txt" >&2; exit 1; }
# The first frame and the start overlay (the consent form comes after it).
for _ in $(seq 60); do grep -q "First frame drawn" "$work/out.txt" && break; sleep 0.5; done
sleep 3

# Reference pixels (1440 x 720) to the window's pixels, through the game's letterbox.
eval "$(xdotool getwindowgeometry --shell "$win")"
at() { awk -v x="$1" -v y="$2" -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN {
  s = w / 1440; if (h / 720 < s) s = h / 720
  printf "%d %d", (w - 1440 * s) / 2 + x * s, (h - 720 * s) / 2 + y * s }'; }
click() { # a quick click: press and release in one go
  read -r cx cy <<<"$(at "$1" "$2")"
  xdotool mousemove --window "$win" "$cx" "$cy" click 1
}

import -window root "$shots/wine-consent.png"
# A burst of quick clicks on the form's text (nothing to press there): several land between two frames, and the
# window-message hook keeps them (the log says so once).
read -r bx by <<<"$(at 720 290)"
xdotool mousemove --window "$win" "$bx" "$by" click --repeat 12 --delay 2 1
sleep 1
click 530 480   # "Agree"
sleep 2
click 720 480   # play
sleep 6
import -window root "$shots/wine-corridor.png"

# Close the window as a parent would (Alt+F4: Wine's window manager part closes it; the game saves and exits).
xdotool windowactivate --sync "$win" >/dev/null 2>&1 || true  # (Xvfb without a window manager may grumble)
xdotool key --window "$win" alt+F4 2>/dev/null
for _ in $(seq 40); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.5; done
if kill -0 "$game_pid" 2>/dev/null; then echo "wine-run.sh: the game did not quit on Alt+F4" >&2; exit 1; fi
game_pid=""

fail=0
check() { if eval "$2"; then echo "  ok: $1"; else echo "  FAILED: $1" >&2; fail=1; fi; }
echo "wine-run.sh: checks"
check "the consent answer is in %LOCALAPPDATA%\\RescueStation" "[ -s '$data/consent.txt' ]"
check "the preferences are in %LOCALAPPDATA%\\RescueStation" "[ -s '$data/preferences.json' ]"
check "the log is in %LOCALAPPDATA%\\RescueStation\\game.log" "[ -s '$data/game.log' ]"
check "the log says the game is silent, in one line" "[ \$(grep -c 'sounds are silent' '$data/game.log') = 1 ]"
check "a click quicker than a frame was kept (the window-message hook)" "grep -q 'click quicker than a frame was kept' '$data/game.log'"
check "play led to the corridor" "grep -q \"Art for 'Corridor'\" '$data/game.log'"
check "nothing was unpacked to %TEMP%\\.net" "! ls -d \"\$WINEPREFIX\"/drive_c/users/*/AppData/Local/Temp/.net >/dev/null 2>&1"
cp "$data/game.log" "$shots/wine-game.log" 2>/dev/null || true
[ "$fail" = 0 ] || { echo "wine-run.sh: the game's log:" >&2; cat "$data/game.log" >&2 || true; }
echo "wine-run.sh: screenshots $shots/wine-consent.png $shots/wine-corridor.png"
[ "$fail" = 0 ] && echo "wine-run.sh: ok"
exit "$fail"
