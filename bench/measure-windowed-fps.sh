#!/usr/bin/env bash
# Measures the windowed frame rate on a virtual display (Xvfb; Mesa llvmpipe when there is no GPU), frames
# uncapped. Prints the program's JSON reports: {"fps_median":..,...}, a plain summary line, and last
# {"phases":{..}} (frames and frame times per phase of the run).
#
#   bench/measure-windowed-fps.sh [--frames N] [--width W] [--height H] [--display :N] [--exe FILE] [-- extra program options]
#
# --exe runs that executable (e.g. the published build) instead of building and running the Release build.
# By default it runs the renderer's demonstration zone (--demo) for 900 frames at 1280x720. With extra program
# options and no --frames the program's own options decide when the run ends (e.g. --matches 1).
set -euo pipefail

frames=""
width=1280
height=720
display=""
exe=""
extra=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --frames) frames="$2"; shift 2 ;;
    --width) width="$2"; shift 2 ;;
    --height) height="$2"; shift 2 ;;
    --display) display="$2"; shift 2 ;;
    --exe) exe="$2"; shift 2 ;;
    --) shift; extra=("$@"); break ;;
    *) echo "measure-windowed-fps: unknown option '$1'" >&2; exit 2 ;;
  esac
done
if [[ ${#extra[@]} -eq 0 ]]; then extra=(--demo); frames="${frames:-900}"; fi
limit=()
[[ -n "$frames" ]] && limit=(--frames "$frames")

command -v Xvfb >/dev/null || { echo "measure-windowed-fps: Xvfb is missing (apt-get install -y xvfb)" >&2; exit 1; }

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
if [[ -n "$exe" ]]; then
  run=("$exe")
else
  dotnet build "$root/src/Desktop" -c Release -nologo -v q >/dev/null
  run=(dotnet "$root/src/Desktop/bin/Release/net10.0/coilarena.dll")
fi

# A free display number: no lock file and no socket.
if [[ -z "$display" ]]; then
  for n in $(seq 90 140); do
    if [[ ! -e "/tmp/.X$n-lock" && ! -e "/tmp/.X11-unix/X$n" ]]; then display=":$n"; break; fi
  done
fi
[[ -n "$display" ]] || { echo "measure-windowed-fps: no free X display between :90 and :140" >&2; exit 1; }

Xvfb "$display" -screen 0 "$((width > 1920 ? width : 1920))x$((height > 1080 ? height : 1080))x24" -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
trap 'kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true' EXIT
for _ in $(seq 50); do [[ -e "/tmp/.X11-unix/X${display#:}" ]] && break; sleep 0.1; done

out="$(DISPLAY="$display" "${run[@]}" \
  "${extra[@]}" --width "$width" --height "$height" "${limit[@]}" --report-fps 2>/dev/null)"
report="$(printf '%s\n' "$out" | grep '^{"fps_median"' | tail -n 1)"
[[ -n "$report" ]] || { echo "measure-windowed-fps: the program printed no frame-rate report" >&2; exit 1; }
echo "$report"
median="$(printf '%s' "$report" | sed -E 's/.*"fps_median":([0-9.]+).*/\1/')"
counted="$(printf '%s' "$report" | sed -E 's/.*"frames":([0-9]+).*/\1/')"
renderer="$(DISPLAY="$display" glxinfo -B 2>/dev/null | sed -n 's/^OpenGL renderer string: //p' || true)"
echo "median fps ${median} at ${width}x${height} over ${counted} counted frames${renderer:+ on ${renderer}}"
printf '%s\n' "$out" | grep '^{"phases"' | tail -n 1 || true
