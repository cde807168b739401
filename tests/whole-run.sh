#!/usr/bin/env bash
# A whole run of the game in a window, driven from outside as a player would drive it (xdotool):
# start, play a step, walk on until a sneaker falls, press TRY AGAIN, quit; then open the game
# again and check that the stored level and the window's size came back. Then the on-screen
# controls: pause with the HUD's button, sound off and on, the settings page, full screen on, a
# click beside the panels to play on, a fall, quit; opened once more, the settings are kept. Runs under its own
# virtual display when none is set. Needs xdotool and a built LaceStep.Desktop (dotnet build).
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

program="src/LaceStep.Desktop/bin/Debug/net10.0/LaceStep.Desktop.dll"
[ -f "$program" ] || dotnet build src/LaceStep.Desktop -v quiet
data="$(mktemp -d)"
pid=""
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$data"' EXIT
log="$data/LaceStep.log"
fail() { echo "whole run: FAILED: $*" >&2; [ -f "$log" ] && tail -20 "$log" >&2; exit 1; }

# A player who has reached level 12, whose row has hard chunks with wide gaps.
echo '{"ints": {"levelIndex": 12, "indexGenerator": 11}}' > "$data/prefs.json"

# Every wait has an end: a window that never shows, or a game that does not quit, fails the run.
dotnet exec "$program" --data-dir "$data" --seed 7 &
pid=$!
window=""
for _ in $(seq 1 150); do
  kill -0 "$pid" 2>/dev/null || fail "the game ended before its window showed"
  window="$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | head -1)" || true
  [ -n "$window" ] && break
  sleep 0.2
done
[ -n "$window" ] || fail "no window within 30 s"
timeout 10 xdotool windowfocus --sync "$window" || fail "the window did not take the focus"
sleep 3 # the start-up scene, then the level

# Make the window a little larger; it must open this size next time.
timeout 10 xdotool windowsize --sync "$window" 600 1000 || fail "the window did not take its new size"
sleep 0.5

step() { xdotool mousemove --window "$window" 300 560 mousedown 1 sleep "$1" mouseup 1; sleep 1.4; }

step 0.45
grep -q "level 12 lost" "$log" && fail "the first step already fell"
for _ in $(seq 1 40); do
  grep -q "level 12 lost" "$log" && break
  step 0.5
done
grep -q "attempt 1: level 12 lost" "$log" || fail "no fall after 40 steps"
sleep 1.5

# TRY AGAIN sits 380 reference units under the middle: at 600 x 1000 the scale is 1000 / 1920.
xdotool mousemove --window "$window" 300 $((500 + 380 * 1000 / 1920)) mousedown 1 sleep 0.1 mouseup 1
sleep 1
grep -q "level 12 restarted" "$log" || fail "the restart button did nothing"
step 0.45

xdotool key ctrl+q
for _ in $(seq 1 150); do
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.1
done
kill -0 "$pid" 2>/dev/null && fail "the game did not quit on Ctrl+Q"
status=0
wait "$pid" || status=$?
pid=""
[ "$status" -eq 0 ] || fail "the game exited with $status"
grep -q '"levelIndex": 12' "$data/prefs.json" || fail "the stored level changed: $(cat "$data/prefs.json")"

# Open it again: the same level and the window's size come back.
timeout 120 dotnet exec "$program" --data-dir "$data" --seed 7 --frames 200 --screenshot "$data/again.png" || fail "the second start failed"
starts="$(grep -c '"event":"level_started","level":12' "$data/analytics.jsonl")"
[ "$starts" -eq 2 ] || fail "expected level 12 to start once per run, got $starts"
size="$(python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(); print("%dx%d" % struct.unpack(">II", d[16:24]))' "$data/again.png")"
[ "$size" = "600x1000" ] || fail "the window opened at $size, not where it was left (600x1000)"

# The on-screen controls. At 600 x 1000 the UI's scale is 1000 / 1920; the panels stand in the
# middle of the window, each button at its offset (in reference units) from the panel's top.
start_game() {
  dotnet exec "$program" --data-dir "$data" --seed 7 &
  pid=$!
  window=""
  for _ in $(seq 1 150); do
    kill -0 "$pid" 2>/dev/null || fail "the game ended before its window showed"
    window="$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | head -1)" || true
    [ -n "$window" ] && break
    sleep 0.2
  done
  [ -n "$window" ] || fail "no window within 30 s"
  timeout 10 xdotool windowfocus --sync "$window" || fail "the window did not take the focus"
}
click() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.08 mouseup 1; sleep 0.6; }
# Waits up to 5 s for a line in prefs.json (saved the moment a setting changes).
saved() {
  for _ in $(seq 1 25); do
    grep -q "$1" "$data/prefs.json" && return 0
    sleep 0.2
  done
  fail "prefs.json does not hold $1: $(cat "$data/prefs.json")"
}
quit_game() {
  xdotool key ctrl+q
  for _ in $(seq 1 150); do
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  kill -0 "$pid" 2>/dev/null && fail "the game did not quit on Ctrl+Q"
  status=0
  wait "$pid" || status=$?
  pid=""
  [ "$status" -eq 0 ] || fail "the game exited with $status"
}
at() { echo $(( $1 * 1000 / 1920 )); }

paused_before="$(grep -c "paused by the player" "$log" || true)"
ended_before="$(grep -cE "attempt [0-9]+: level 12 (lost|won)" "$log" || true)"
start_game
sleep 3
click "$(at 100)" "$(at 100)" # the HUD's pause button, top left
[ "$(grep -c "paused by the player" "$log")" -gt "$paused_before" ] || fail "the pause button did not pause"
panel_top=$(( 500 - $(at 450) ))
click 300 $(( panel_top + $(at 440) )) # SOUND: ON
saved '"muted": 1'
click 300 $(( panel_top + $(at 440) )) # SOUND: OFF
saved '"muted": 0'
click 300 $(( panel_top + $(at 590) )) # SETTINGS
click 300 $(( 500 - $(at 720) + $(at 590) )) # FULL SCREEN, on the settings page
saved '"fullScreen": 1'
sleep 1
# Full screen now: beside the panels lies the left edge. A click there goes back to the pause
# panel, one more plays on.
click 20 500
click 20 500
grep -q "resumed" "$log" || fail "a click beside the panels did not resume"
step_at() { xdotool mousemove --window "$window" 640 600 mousedown 1 sleep "$1" mouseup 1; sleep 1.4; }
# Played on: steps until the level ends, by a fall or a win.
for _ in $(seq 1 60); do
  [ "$(grep -cE "attempt [0-9]+: level 12 (lost|won)" "$log")" -gt "$ended_before" ] && break
  step_at 0.5
done
[ "$(grep -cE "attempt [0-9]+: level 12 (lost|won)" "$log")" -gt "$ended_before" ] || fail "no play after resuming: the level did not end in 60 steps"
quit_game

# Opened once more, the settings are as they were left: full screen, the sound on.
timeout 120 dotnet exec "$program" --data-dir "$data" --seed 7 --frames 120 --screenshot "$data/full.png" || fail "the fourth start failed"
grep -q '"fullScreen": 1' "$data/prefs.json" || fail "full screen was not kept: $(cat "$data/prefs.json")"
grep -q '"muted": 0' "$data/prefs.json" || fail "the sound was not kept on"
screen="$(xdpyinfo 2>/dev/null | sed -n 's/ *dimensions: *\([0-9]*x[0-9]*\) .*/\1/p' | head -1)"
size="$(python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(); print("%dx%d" % struct.unpack(">II", d[16:24]))' "$data/full.png")"
[ -z "$screen" ] || [ "$size" = "$screen" ] || fail "the game opened at $size, not full screen ($screen)"
echo "whole run: ok (a step, a fall, a restart, level 12 and the window size kept across a restart of the game; paused with the on-screen button, sound off and on, full screen from the settings, resumed with a click, played on, the settings kept)"
