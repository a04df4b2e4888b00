#!/usr/bin/env bash
# Checks by hand what the test suite cannot: minimising the game window under a real window manager is noticed
# (the loop keeps running while minimised) and restoring it is too.
#   tools/check-minimise.sh        (run from the project root; needs xvfb, xdotool and openbox)
set -euo pipefail
for t in Xvfb xdotool openbox; do command -v $t >/dev/null || { echo "missing $t (apt-get install -y xvfb xdotool openbox)"; exit 2; }; done
work=$(mktemp -d)
disp=""
for n in $(seq 400 499); do [ -e /tmp/.X$n-lock ] || [ -e /tmp/.X11-unix/X$n ] || { disp=:$n; break; }; done
[ -n "$disp" ] || { echo "no free display"; exit 2; }
Xvfb $disp -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xpid=$!
wm=""; game=""
cleanup(){ [ -n "$game" ] && kill $game 2>/dev/null; [ -n "$wm" ] && kill $wm 2>/dev/null; kill $xpid 2>/dev/null; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
export DISPLAY=$disp
sleep 1
openbox >/dev/null 2>&1 & wm=$!
dotnet build -c Release -nologo -v q app >/dev/null
dotnet app/bin/Release/net10.0/Ripsaw.dll --frames 100000 --data-dir "$work" >"$work/game.log" 2>&1 & game=$!
win=""
for i in $(seq 1 100); do win=$(xdotool search --pid $game 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.1; done
[ -n "$win" ] || { echo "FAIL: the game opened no window"; cat "$work/game.log"; exit 1; }
xdotool windowactivate --sync $win 2>/dev/null || true
sleep 2
xdotool windowminimize --sync $win
sleep 2
grep -q "Window minimised." "$work/game.log" || { echo "FAIL: minimising was not reported"; cat "$work/game.log"; exit 1; }
xdotool windowactivate --sync $win 2>/dev/null || xdotool windowmap $win
sleep 2
grep -q "Window shown." "$work/game.log" || { echo "FAIL: restoring was not reported"; cat "$work/game.log"; exit 1; }
kill -0 $game 2>/dev/null || { echo "FAIL: the game ended"; cat "$work/game.log"; exit 1; }
echo "PASS: minimised and restored were both reported while the game kept running"
grep "Window" "$work/game.log"
