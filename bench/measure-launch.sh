#!/usr/bin/env bash
# Launch to main menu of the published build (packaging/publish.sh) on a virtual display (Xvfb): each launch
# gets a fresh data folder (a first start) and ends itself once the menu is on screen (--exit-at-menu). The time
# runs from just before the launch to the frame that shows the menu. Prints every launch, then min and median.
#
#   bench/measure-launch.sh [--launches N] [--exe FILE] [--display :N]
#
# Defaults: 10 launches of dist/coilarena-linux-x64/coilarena (published first when missing).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
launches=10
exe="$root/dist/coilarena-linux-x64/coilarena"
display=""
while [[ $# -gt 0 ]]; do
  case "$1" in
    --launches) launches="$2"; shift 2 ;;
    --exe) exe="$2"; shift 2 ;;
    --display) display="$2"; shift 2 ;;
    *) echo "measure-launch: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[[ -x "$exe" ]] || "$root/packaging/publish.sh" >/dev/null
command -v Xvfb >/dev/null || { echo "measure-launch: Xvfb is missing (apt-get install -y xvfb)" >&2; exit 1; }
if [[ -z "$display" ]]; then
  for n in $(seq 90 140); do
    if [[ ! -e "/tmp/.X$n-lock" && ! -e "/tmp/.X11-unix/X$n" ]]; then display=":$n"; break; fi
  done
fi
[[ -n "$display" ]] || { echo "measure-launch: no free X display between :90 and :140" >&2; exit 1; }
Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
data="$(mktemp -d)"
trap 'kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 50); do [[ -e "/tmp/.X11-unix/X${display#:}" ]] && break; sleep 0.1; done

times=()
for i in $(seq "$launches"); do
  start_ms=$(date +%s%3N)
  line="$(DISPLAY="$display" "$exe" --exit-at-menu --data-dir "$data/$i" 2>/dev/null | grep '^{"launch_to_menu_ms"' | tail -n 1)"
  [[ -n "$line" ]] || { echo "measure-launch: launch $i printed no launch report" >&2; exit 1; }
  menu_ms="$(printf '%s' "$line" | sed -E 's/.*"menu_unix_ms":([0-9]+).*/\1/')"
  t=$((menu_ms - start_ms))
  times+=("$t")
  echo "launch $i: ${t} ms to the menu (the process's own count: $(printf '%s' "$line" | sed -E 's/.*"launch_to_menu_ms":([0-9]+).*/\1/') ms)"
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
n=${#sorted[@]}
if (( n % 2 )); then median=${sorted[$((n / 2))]}; else median=$(( (sorted[n / 2 - 1] + sorted[n / 2]) / 2 )); fi
echo "{\"launches\":$n,\"min_ms\":${sorted[0]},\"median_ms\":$median}"
