#!/usr/bin/env bash
# Self-contained builds of the game, one archive per platform, that run without the .NET SDK:
#   bash scripts/package.sh [RID...]      (linux-x64 win-x64 osx-arm64 when none are named)
# Each archive, artifacts/gloam-VERSION-RID.tar.gz (.zip for Windows), holds the program, content/ and the
# README; the Linux one also the desktop entry and the icon, which the game draws itself (gloam --icon).
# GLOAM_ARTIFACTS names another output folder.
set -euo pipefail
cd "$(dirname "$0")/.."

known=(linux-x64 win-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${known[@]}")
for rid in "${rids[@]}"; do
  case " ${known[*]} " in *" $rid "*) ;; *) echo "package.sh: unknown platform \"$rid\" (known: ${known[*]})" >&2; exit 2 ;; esac
done

out="$(mkdir -p "${GLOAM_ARTIFACTS:-artifacts}" && cd "${GLOAM_ARTIFACTS:-artifacts}" && pwd)"
repo="$(pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The builds run on a copy of the sources, so they never touch the bin and obj folders of the working tree
# (a publish for one platform rewrites the restore state that everyday builds and test runs use).
mkdir "$work/source"
tar --exclude=bin --exclude=obj -cf - src Directory.Build.props global.json .editorconfig | tar -xf - -C "$work/source"
project="$work/source/src/Gloam.Desktop/Gloam.Desktop.csproj"
version="$(dotnet msbuild "$project" -nologo -getProperty:Version)"

# The icon comes from the game's own drawing code, run here on the build machine.
dotnet build "$project" -c Release -nologo -v quiet >"$work/build.log" || { cat "$work/build.log" >&2; exit 1; }
dotnet "$work/source/src/Gloam.Desktop/bin/Release/net10.0/gloam.dll" --icon "$work/gloam.png"

for rid in "${rids[@]}"; do
  name="gloam-$version-$rid"
  dir="$work/$name"
  echo "packaging $name"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -nologo -v quiet -o "$dir" >"$work/publish.log" || { cat "$work/publish.log" >&2; exit 1; }
  cp -R "$repo/content" "$dir/content"
  cp "$repo/README.md" "$dir/README.md"
  case "$rid" in
    linux-*)
      cp "$repo/packaging/gloam.desktop" "$dir/gloam.desktop"
      cp "$work/gloam.png" "$dir/gloam.png"
      ;;
    osx-*) cp "$work/gloam.png" "$dir/gloam.png" ;;
  esac
  case "$rid" in
    win-*)
      rm -f "$out/$name.zip"
      (cd "$work" && zip -qr "$out/$name.zip" "$name")
      echo "  $out/$name.zip"
      ;;
    *)
      tar -czf "$out/$name.tar.gz" -C "$work" "$name"
      echo "  $out/$name.tar.gz"
      ;;
  esac
done
