#!/usr/bin/env bash
# Takes a screenshot of every level in the level list, in the game's own window under a virtual display, and lays
# them out on one contact sheet: docs/levels.jpg (needs xvfb and ImageMagick).
# Each level is shot after its route has played for a moment when it has one (so the player stands somewhere
# telling), else from its start. Usage: bash scripts/contact-sheet.sh [OUT.png] [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/levels.jpg}"
seconds="${2:-6}"
frames=$(( seconds * 60 ))
shots="$(mktemp -d)"
trap 'rm -rf "$shots"' EXIT

dotnet build -c Release src/Gloam.Desktop -v quiet -nologo >/dev/null
game=(dotnet src/Gloam.Desktop/bin/Release/net10.0/gloam.dll)

mapfile -t levels < <("${game[@]}" --list-levels | cut -f2)
for level in "${levels[@]}"; do
  args=(--level "$level" --frames "$frames" --screenshot "$shots/$level.png")
  # Menus are shot as they open; levels a few seconds into their route.
  if [[ "$level" =~ ^c[0-9]_ ]] && [ -f "content/routes/$level.json" ]; then args+=(--script "content/routes/$level.json"); fi
  if xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" "${args[@]}" >/dev/null 2>"$shots/$level.log"; then
    echo "shot $level"
  else
    echo "could not shoot $level (see below)" >&2; tail -3 "$shots/$level.log" >&2
  fi
done

labels=()
for level in "${levels[@]}"; do
  [ -f "$shots/$level.png" ] && labels+=(-label "$level" "$shots/$level.png")
done
montage "${labels[@]}" -tile 4x -geometry 400x225+6+6 -background '#111' -fill '#ddd' -pointsize 16 "$shots/sheet.png"
convert "$shots/sheet.png" -resize 1280x -quality 85 "$out"
echo "wrote $out"
