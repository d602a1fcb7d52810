#!/usr/bin/env bash
# Builds the downloads into out/release/: for each platform the game with its own runtime, named
# Quartet-VERSION-PLATFORM (.tar.gz for Linux and macOS, .zip for Windows).
#   packaging/release.sh                 every platform
#   packaging/release.sh linux-x64 ...   only those
set -euo pipefail
cd "$(dirname "$0")/.."
ALL=(linux-x64 linux-arm64 win-x64 osx-arm64 osx-x64)

usage() { echo "usage: packaging/release.sh [${ALL[*]}]" >&2; }
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${ALL[@]}")
for rid in "${rids[@]}"; do
  case " ${ALL[*]} " in
    *" $rid "*) ;;
    -h|--help) usage; exit 0 ;;
    *) echo "release.sh: unknown platform \"$rid\"" >&2; usage; exit 2 ;;
  esac
done

version=$(packaging/version.sh)
out=out/release
stage=out/stage
mkdir -p "$out"

# Archives that do not change with who built them or when.
export TZ=UTC
stamp="@$(git log -1 --format=%ct 2>/dev/null || echo 0)"
tarball() { tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="$stamp" -C "$1" -czf "$2" "$3"; }

for rid in "${rids[@]}"; do
  name="Quartet-$version-$rid"
  publish="out/publish/$rid"
  echo "== $name"
  rm -rf "$publish" "$stage/$rid"
  dotnet publish src/Quartet -nologo -v:q -m:4 -p:PublishProfile="$rid" -p:Version="$version" -p:DebugType=none -p:DebugSymbols=false
  # Symbols of the libraries are no use to a player.
  find "$publish" -name '*.pdb' -delete
  chmod -R u+rwX,go+rX,go-w "$publish"
  case "$rid" in
    linux-*)
      dir="$stage/$rid/$name"
      mkdir -p "$dir/icons"
      cp -a "$publish/." "$dir/"
      cp packaging/icons/quartet-*.png "$dir/icons/"
      cp packaging/linux/quartet.desktop "$dir/"
      install -m 755 packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
      tarball "$stage/$rid" "$out/$name.tar.gz" "$name"
      ;;
    osx-*)
      # An app bundle: the game and its runtime in Contents/MacOS, the icon set in Resources.
      contents="$stage/$rid/Quartet.app/Contents"
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -a "$publish/." "$contents/MacOS/"
      cp packaging/icons/Quartet.icns "$contents/Resources/"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$contents/Info.plist"
      printf 'APPL????' > "$contents/PkgInfo"
      tarball "$stage/$rid" "$out/$name.tar.gz" Quartet.app
      ;;
    win-*)
      dir="$stage/$rid/$name"
      mkdir -p "$dir"
      cp -a "$publish/." "$dir/"
      rm -f "$out/$name.zip"
      (cd "$stage/$rid" && find "$name" -exec touch -d "$stamp" {} + && zip -qrX9 "../../../$out/$name.zip" "$name")
      ;;
  esac
  echo "   $(du -h "$out/$name".* | cut -f1) $out/$(basename "$out/$name".*)"
done
