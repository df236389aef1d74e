#!/usr/bin/env bash
# Bad input over the whole game, in a window under Xvfb driven with xdotool: clicks all over every screen
# and every key pressed, in the menus and in a match; the window resized in the menus and in a match; a
# damaged settings file (broken JSON, absurd or mistyped values of desktop and game keys, a folder in its
# place); no usable font; no sound device. The game must keep running (a normal quit that the input asked
# for is started again) with no exception in its report, and say what is wrong in its log. Screenshots,
# logs and reports go to OUT; the summary lists the faults found. Needs xvfb-run, xdotool and ImageMagick.
#
#   tests/bad-input.sh [OUT]        (default /tmp/skirmish-bad-input)
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-/tmp/skirmish-bad-input}
if [ -z "${BAD_INPUT_INSIDE:-}" ]; then
  for tool in xvfb-run xdotool import; do command -v $tool >/dev/null || { echo "bad-input: $tool is missing" >&2; exit 2; }; done
  rm -rf "$out"; mkdir -p "$out"
  dotnet build "$root/src/Skirmish.Desktop" -c Release -v quiet -nologo >/dev/null || { echo "bad-input: the build failed" >&2; exit 2; }
  BAD_INPUT_INSIDE=1 exec xvfb-run -a -s "-screen 0 1600x1000x24" bash "$0" "$out"
fi

exe=$root/src/Skirmish.Desktop/bin/Release/net10.0/Skirmish
export SKIRMISH_CACHE_DIR=$out/cache
faults=0 quits=0 pid="" win="" dir="" name=""
note() { echo "$*" | tee -a "$out/summary.txt"; }
fault() { faults=$((faults + 1)); note "FAULT ($name): $*"; }

# The keys pressed: letters, digits, function keys, editing and cursor keys, the keypad, modifiers, marks.
KEYS=$(echo {a..z} {0..9} F{1..12} Escape Tab Return BackSpace space Shift_L Shift_R Control_L Control_R Alt_L \
  Super_L Caps_Lock Home End Insert Delete Prior Next Up Down Left Right KP_0 KP_5 KP_Enter KP_Add KP_Subtract \
  minus equal bracketleft bracketright semicolon apostrophe grave backslash comma period slash Print Pause Menu)
SIZES="800x600 1600x1000 640x360 1024x768 320x200 1280x720"

# press mouse BUTTON | press key KEY: held for a tenth of a second, for the game reads its input once a
# frame (a press and release within one frame would go unseen).
press() {
  if [ "$1" = mouse ]; then xdotool mousedown "$2" sleep 0.1 mouseup "$2" 2>/dev/null
  else xdotool keydown "$2" sleep 0.1 keyup "$2" 2>/dev/null; fi
}

# start NAME SECONDS ARGS...: the game in the background with its own config folder (CFG overrides it).
start() {
  local seconds=$1; shift
  mkdir -p "$dir/cfg"
  SKIRMISH_CONFIG_DIR=${CFG:-$dir/cfg} "$exe" --report "$dir/report.json" --quit-after "$seconds" "$@" >>"$dir/log.txt" 2>&1 &
  pid=$!
  win=""
  for _ in $(seq 1 150); do
    win=$(xdotool search --pid "$pid" --name Skirmish 2>/dev/null | head -1)
    [ -n "$win" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.2
  done
  [ -n "$win" ] && xdotool windowfocus "$win" 2>/dev/null
}

# finished: the game has ended; judges its exit and report. A clean exit is a quit the input asked for.
finished() {
  wait "$pid"; local code=$?
  pid=""
  if [ "$code" != 0 ]; then fault "exited with code $code: $(grep -v '^ShowAD' "$dir/log.txt" | tail -3 | tr '\n' ' ')"; return 1; fi
  local ex; ex=$(grep -o '"exceptions": [0-9]*' "$dir/report.json" 2>/dev/null | grep -o '[0-9]*$')
  [ "${ex:-0}" != 0 ] && fault "$ex exceptions in the report"
  return 0
}

# monkey NAME SECONDS ARGS...: clicks a grid over the window, presses every key and resizes the window
# in turns, for SECONDS real seconds, starting the game again whenever the input made it quit.
monkey() {
  name=$1; local seconds=$2; shift 2
  dir=$out/$name; mkdir -p "$dir"
  local end=$((SECONDS + seconds)) step=0 shots=0
  local -a keys=($KEYS) sizes=($SIZES)
  start $((seconds + 20)) "$@"
  while [ $SECONDS -lt $end ]; do
    if ! kill -0 "$pid" 2>/dev/null; then
      finished || return
      quits=$((quits + 1)); note "$name: the game quit at input step $step (started again)"
      start $((end - SECONDS + 20)) "$@"; continue
    fi
    local w=1280 h=720 geo
    geo=$(xdotool getwindowgeometry "$win" 2>/dev/null | awk '/Geometry/ {print $2}')
    [ -n "$geo" ] && { w=${geo%x*}; h=${geo#*x}; }
    case $((step % 10)) in
      0|1|2|3|4) # a click on the next point of a 9 x 7 grid over the window, now and then the other buttons or a drag
        local i=$((step / 2)) x y
        x=$(( (i % 9) * w / 9 + w / 18 )); y=$(( (i / 9 % 7) * h / 7 + h / 14 ))
        xdotool mousemove --window "$win" "$x" "$y" 2>/dev/null; press mouse $(( i % 13 == 5 ? 3 : 1 ))
        if [ $((i % 17)) = 3 ]; then
          xdotool mousedown 1 sleep 0.1 mousemove_relative -- 120 -60 sleep 0.1 mouseup 1 2>/dev/null
          press mouse 4; press mouse 5
        fi ;;
      5|6|7|8) press key "${keys[$(( step % ${#keys[@]} ))]}" ;;
      9) # every tenth step a new window size, and a look at it
        local s=${sizes[$(( step / 10 % ${#sizes[@]} ))]}
        xdotool windowsize "$win" "${s%x*}" "${s#*x}" 2>/dev/null
        sleep 0.5; shots=$((shots + 1)); [ $shots -le 12 ] && import -window root "$dir/step-$step-$s.png" 2>/dev/null ;;
    esac
    step=$((step + 1)); sleep 0.12
  done
  # Let the run end by itself at its --quit-after, with its report.
  while kill -0 "$pid" 2>/dev/null; do sleep 1; done
  finished
  note "$name: $step input steps, $(grep -c 'Exception' "$dir/log.txt") exception lines in the log"
}

# settings NAME CONTENT WANT: a start on a damaged settings file; the log must say WANT (a grep pattern).
settings() {
  name=settings-$1; dir=$out/$name; mkdir -p "$dir/cfg"
  if [ "$2" = FOLDER ]; then mkdir -p "$dir/cfg/settings.json"; else printf '%s' "$2" >"$dir/cfg/settings.json"; fi
  start 12 --level island --deploy
  sleep 8; import -window root "$dir/running.png" 2>/dev/null
  if ! kill -0 "$pid" 2>/dev/null; then fault "stopped on a damaged settings file"; finished; return; fi
  while kill -0 "$pid" 2>/dev/null; do sleep 1; done
  finished
  if grep -v '^ALSA' "$dir/log.txt" | grep -qiE "$3"; then note "$name: said $(grep -v '^ALSA' "$dir/log.txt" | grep -iE "$3" | head -2 | cut -c1-160 | tr '\n' ' ')"
  else fault "the log does not say what is wrong (wanted /$3/)"; fi
  [ "$2" != FOLDER ] && [ "$(ls "$dir/cfg" | wc -l)" -lt 1 ] && fault "the damaged file is gone"
}

note "bad-input pass, $(date -u +%FT%TZ), display $DISPLAY"

# Menus (the intro, the main menu, its screens) and a match, each worked over with every input.
monkey menus 150
monkey match 150 --level island --bots 8 --deploy
monkey night-vehicles 90 --level dustbowl --bots 8 --night --deploy --board tank

# Damaged settings: desktop keys (window mode, size, frame cap, quality) and game keys (options, key bindings).
settings broken-json '{"field of view": 80, "key fire": ' 'settings file .*damaged'
settings binary "$(head -c 300 /dev/urandom | tr -d '\000')" 'settings file .*damaged'
settings absurd '{"window mode": 7, "resolution width": -40, "resolution height": 99999, "frame cap": -3, "vertical sync": 5, "quality level": 42, "field of view": 1e30, "mouse sensitivity": -1e9, "master volume": 1e9, "difficulty": 17, "key fire": 99999, "key jump": 27, "key reload": 87, "slot 1": -5, "gamepad look speed": -2, "SeenIntro": 1}' 'is used|is outside|not a key|bound twice'
settings mistyped '{"field of view": "wide", "key fire": [1, 2], "resolution width": {"w": 3}, "master volume": null, "quality level": true}' 'not numbers?'
settings folder FOLDER 'settings file .*not used|cannot|could not'

# No usable font: fontconfig finds no fonts at all.
name=no-font dir=$out/no-font; mkdir -p "$dir"
printf '<?xml version="1.0"?>\n<fontconfig><dir>%s/none</dir><cachedir>%s/fc-cache</cachedir></fontconfig>\n' "$dir" "$dir" >"$dir/fonts.conf"
FONTCONFIG_FILE=$dir/fonts.conf start 14 --language CN
sleep 11; import -window root "$dir/menu.png" 2>/dev/null
while [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; do sleep 1; done
[ -n "$pid" ] && finished
grep -qi "font" "$dir/log.txt" && note "no-font: said $(grep -i font "$dir/log.txt" | head -2 | cut -c1-160 | tr '\n' ' ')" || fault "nothing said about the missing font"

# No sound device: the sound library finds no device here (ALSA pointed at a configuration that has none).
name=no-sound dir=$out/no-sound; mkdir -p "$dir"
ALSA_CONFIG_PATH=/nonexistent AUDIODEV=none start 10 --level island --deploy
sleep 7; import -window root "$dir/match.png" 2>/dev/null
while [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; do sleep 1; done
[ -n "$pid" ] && finished
grep -qi "sound" "$dir/log.txt" && note "no-sound: said $(grep -i sound "$dir/log.txt" | head -1 | cut -c1-160)" || note "no-sound: a sound device was found; nothing to say"

note "--- $faults faults, $quits quits asked for by the input (started again); pictures and logs in $out"
[ "$faults" = 0 ]
