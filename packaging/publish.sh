#!/usr/bin/env bash
# Builds the game for players: a self-contained linux-x64 build, compiled ahead of time (ReadyToRun) so the
# first frames do not wait for the JIT, with a desktop entry and an icon beside it. No .NET is needed to run it.
#
#   packaging/publish.sh [--out DIR] [--install]
#
# Default output: dist/coilarena-linux-x64 in the repository. --install also puts the desktop entry and the
# icon into ~/.local/share (applications, icons), so the game shows up in the desktop's menu.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/dist/coilarena-linux-x64"
install=0
while [[ $# -gt 0 ]]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    --install) install=1; shift ;;
    *) echo "publish: unknown option '$1'" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out="$(cd "$out" && pwd)"

dotnet publish "$root/src/Desktop" -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -nologo -v q -o "$out"
install -m 644 "$root/packaging/coilarena.svg" "$out/coilarena.svg"

entry() { sed -e "s|@EXEC@|$1|" -e "s|@ICON@|$2|" "$root/packaging/coilarena.desktop.in"; }
entry "$out/coilarena" "$out/coilarena.svg" > "$out/coilarena.desktop"
chmod 755 "$out/coilarena.desktop"

if [[ $install -eq 1 ]]; then
  share="${XDG_DATA_HOME:-$HOME/.local/share}"
  install -Dm 644 "$root/packaging/coilarena.svg" "$share/icons/hicolor/scalable/apps/coilarena.svg"
  mkdir -p "$share/applications"
  entry "$out/coilarena" coilarena > "$share/applications/coilarena.desktop"
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$share/applications" || true
  echo "installed $share/applications/coilarena.desktop"
fi
echo "published $out/coilarena"
