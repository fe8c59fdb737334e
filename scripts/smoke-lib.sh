# Shared by the package smoke tests (sourced): a display of their own, the scripted new game, the checks on it.

# A new game to the first week: title, はじめから (a first game has nobody to carry over, so no start card), the
# quarter's goal, then the slot stopped on 3.
# Sets SMOKE_ARGS, the game's options for it: screenshot mode steps frames at a fixed pace (the same run on a slow
# machine or under Wine) and ends the game after the last shot. Shots: SHOTS/1-title.png, 2-first-week.png,
# 3-slot-stopped.png (SEP: the path separator the game sees, "\" under Wine).
smoke_args() {
  local shots=$1 sep=${2:-/}
  SMOKE_ARGS=(--seed 1 --script "wait 60; shot $shots${sep}1-title.png; tap StartButton; wait 200; tap GoalCloseButton; wait 120; shot $shots${sep}2-first-week.png; slot 3; wait 150"
              --screenshot "$shots${sep}3-slot-stopped.png" --frames 30)
}

# Starts Xvfb on a free display with no access control (it listens on no network); sets SMOKE_DISPLAY.
smoke_xvfb_start() {
  local n
  for n in $(seq 90 140); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 1024x1280x24 -nolisten tcp -ac >/dev/null 2>&1 &
    SMOKE_XVFB_PID=$!
    for _ in $(seq 1 50); do
      [ -e "/tmp/.X11-unix/X$n" ] && { SMOKE_DISPLAY=":$n"; return 0; }
      kill -0 "$SMOKE_XVFB_PID" 2>/dev/null || break
      sleep 0.1
    done
  done
  echo "smoke: could not start Xvfb" >&2
  return 1
}

smoke_xvfb_stop() {
  [ -n "${SMOKE_XVFB_PID:-}" ] && kill "$SMOKE_XVFB_PID" 2>/dev/null && wait "$SMOKE_XVFB_PID" 2>/dev/null
  SMOKE_XVFB_PID=""
}

# The run's output and files show a new game that reached its first week with the slot stopped on 3, and a
# ranking user id from the bundled server. Args: stderr-file save-folder shots-folder.
smoke_check_game() {
  local err=$1 data=$2 shots=$3 f ok=0
  if grep -E "no such active object|no reel to stop|not saved|エラー|unhandled" "$err" >&2; then ok=1; fi
  for f in 1-title 2-first-week 3-slot-stopped; do
    [ -s "$shots/$f.png" ] || { echo "smoke: no screenshot $f.png" >&2; ok=1; }
  done
  if [ -f "$data/SaveData" ]; then
    grep -q '"month":4,"week":1,' "$data/SaveData" || { echo "smoke: the save is not at the first week" >&2; ok=1; }
    grep -q '"isProgress":true' "$data/SaveData" && grep -q '"progressCount":3' "$data/SaveData" \
      || { echo "smoke: the save does not hold the stopped slot" >&2; ok=1; }
    grep -q '"userId":"[0-9a-f]' "$data/SaveData" || { echo "smoke: no ranking user id: the bundled server did not answer" >&2; ok=1; }
  else
    echo "smoke: no save at $data/SaveData" >&2; ok=1
  fi
  return $ok
}
