#!/usr/bin/env bash
# Builds the game a player downloads: for each platform asked (default linux-x64 and win-x64),
# a self-contained folder from `dotnet publish` (no .NET install needed on the player's machine),
# packed as artifacts/wheelhouse-<version>-<platform>.tar.gz (Linux, macOS) or .zip (Windows).
# The Linux package also holds the game's icon (drawn by the game itself) and a desktop entry.
#   packaging/package.sh                  linux-x64 and win-x64
#   packaging/package.sh osx-arm64        one platform
set -euo pipefail
cd "$(dirname "$0")/.."
project=src/Wheelhouse.Desktop
version=$(dotnet msbuild "$project" -getProperty:Version)
[ $# -gt 0 ] || set -- linux-x64 win-x64
mkdir -p artifacts
for rid in "$@"; do
  name="wheelhouse-$version-$rid"
  stage="artifacts/stage/$rid"
  dir="$stage/$name"
  rm -rf "$stage"
  dotnet publish "$project" -r "$rid" -o "$dir" -v quiet -nologo
  case "$rid" in
    linux-*)
      # The icon is the badge the game draws; the program of this machine writes it.
      if [ "$rid" = "linux-x64" ] && [ "$(uname -s)-$(uname -m)" = "Linux-x86_64" ]; then
        "$dir/Wheelhouse" --export-icon "$dir/wheelhouse.png"
      else
        dotnet run --project "$project" -- --export-icon "$PWD/$dir/wheelhouse.png"
      fi
      cp packaging/linux/wheelhouse.desktop packaging/linux/install-desktop-entry.sh "$dir/"
      chmod +x "$dir/Wheelhouse" "$dir/install-desktop-entry.sh"
      tar -C "$stage" -czf "artifacts/$name.tar.gz" "$name"
      echo "artifacts/$name.tar.gz"
      ;;
    win-*)
      rm -f "artifacts/$name.zip"
      (cd "$stage" && zip -qr "../../$name.zip" "$name")
      echo "artifacts/$name.zip"
      ;;
    *)
      chmod +x "$dir/Wheelhouse"
      tar -C "$stage" -czf "artifacts/$name.tar.gz" "$name"
      echo "artifacts/$name.tar.gz"
      ;;
  esac
done
