#!/usr/bin/env bash
# Builds the published program and its packages.
#   packaging/build.sh [RID...]        RIDs: linux-x64 (the default), linux-arm64
# Writes into $OUT (default packaging/out):
#   publish-RID/                       the self-contained, single-file, ReadyToRun program with its
#                                      native libraries and assets
#   tintly_VERSION_ARCH.deb            installs to /usr (dpkg-deb)
#   tintly-VERSION-RID.tar.gz          a per-user copy: install.sh puts it into ~/.local, uninstall.sh takes it out
# Needs the .NET SDK (and its runtime's crossgen package from the NuGet feed), dpkg-deb, gzip and tar.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
out=${OUT:-$here/out}
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/src/Tintly/Tintly.csproj" | head -n 1)
[[ -n $version ]] || { echo "build.sh: no <Version> in src/Tintly/Tintly.csproj" >&2; exit 1; }
rids=("$@")
((${#rids[@]})) || rids=(linux-x64)

# publish from a copy of the sources: a build or a test run in the checkout keeps its obj/ and bin/ to itself
src=$out/src
# the copy and the staging trees go however the script ends
trap 'rm -rf "$src" "$out"/deb-* "$out"/tar-*' EXIT
rm -rf "$src"
mkdir -p "$src"
cp "$repo/Directory.Build.props" "$src/"
(cd "$repo" && tar --exclude=bin --exclude=obj -cf - src assets packaging/tintly.json.sample) | (cd "$src" && tar -xf -)

# the installed tree under a prefix ($1): the program and what it loads in lib/tintly, the command in
# bin, the desktop's files in share (named by the app id where the desktop looks them up)
lay_out() {
  local root=$1 publish=$2
  mkdir -p "$root/lib/tintly" "$root/bin" "$root/share/applications" "$root/share/metainfo" "$root/share/man/man1" "$root/share/icons"
  cp "$publish/tintly" "$publish"/*.so "$publish/tintly.json.sample" "$root/lib/tintly/"
  cp -r "$publish/assets" "$root/lib/tintly/"
  ln -s ../lib/tintly/tintly "$root/bin/tintly"
  cp "$here/com.tintly.Tintly.desktop" "$root/share/applications/"
  cp "$here/com.tintly.Tintly.metainfo.xml" "$root/share/metainfo/"
  cp -r "$here/icons/hicolor" "$root/share/icons/"
  gzip -9n < "$here/tintly.1" > "$root/share/man/man1/tintly.1.gz"
  find "$root" -type d -exec chmod 755 {} +
  find "$root" -type f -exec chmod 644 {} +
  chmod 755 "$root/lib/tintly/tintly"
}

made=()
for rid in "${rids[@]}"; do
  case $rid in
    linux-x64) arch=amd64 ;;
    linux-arm64) arch=arm64 ;;
    *) echo "build.sh: $rid: not a Linux RID this script packages (linux-x64, linux-arm64)" >&2; exit 2 ;;
  esac
  publish=$out/publish-$rid
  rm -rf "$publish"
  echo "== $rid: dotnet publish (self-contained, single file, ReadyToRun)"
  if ! dotnet publish "$src/src/Tintly/Tintly.csproj" -c Release -r "$rid" --self-contained \
      -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none -o "$publish" --nologo -v quiet; then
    echo "== $rid: the publish failed (above); no packages for it" >&2
    continue
  fi
  find "$src/src" -depth -type d \( -name bin -o -name obj \) -exec rm -rf {} +
  # the window's library comes with the SDL3 binding (linux-x64 and linux-arm64): without it no window opens
  if [[ ! -f $publish/libSDL3.so ]]; then
    echo "== $rid: built in $publish, but it holds no libSDL3.so, so the program could not open its window: no packages for $rid"
    continue
  fi

  deb=$out/deb-$rid
  rm -rf "$deb"
  lay_out "$deb/usr" "$publish"
  mkdir -p "$deb/DEBIAN" "$deb/usr/share/doc/tintly"
  printf 'Tintly %s\nThe program, its pictures, sounds and art are made by the Tintly developers;\nthe fonts carry their own licences under /usr/lib/tintly/assets/fonts.\n' "$version" > "$deb/usr/share/doc/tintly/copyright"
  chmod 644 "$deb/usr/share/doc/tintly/copyright"
  cat > "$deb/DEBIAN/control" <<CONTROL
Package: tintly
Version: $version
Architecture: $arch
Maintainer: The Tintly developers <packages@tintly.example>
Installed-Size: $(du -sk "$deb/usr" | cut -f1)
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, zlib1g, libicu72 | libicu74 | libicu76 | libicu71, libssl3 | libssl3t64, libfontconfig1, libgl1, libglx-mesa0 | libglx-vendor, libx11-6, libxext6, libxfixes3, libxrandr2, libxinerama1, libxcursor1, libxi6
Recommends: libgl1-mesa-dri, libnotify-bin, libegl1, libwayland-client0, libwayland-cursor0, libwayland-egl1, libxkbcommon0, libdecor-0-0, libpulse0 | libasound2
Section: education
Priority: optional
Homepage: https://tintly.example/
Description: colouring book for children
 A child opens one of 20 line-art pictures, fills regions with a tap, paints
 brush and watercolour strokes that stay inside their region, lays patterns
 and stickers, and comes back to it later. A family's own pictures become
 pages too. 26 languages.
CONTROL
  dpkg-deb --root-owner-group -Zxz -z6 --build "$deb" "$out/tintly_${version}_${arch}.deb" >/dev/null
  made+=("$out/tintly_${version}_${arch}.deb")
  rm -rf "$deb"

  name=tintly-$version-$rid
  tree=$out/tar-$rid
  rm -rf "$tree"
  lay_out "$tree/$name" "$publish"
  install -m 755 "$here/install.sh" "$here/uninstall.sh" "$tree/$name/"
  tar -C "$tree" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
  made+=("$out/$name.tar.gz")
  rm -rf "$tree"
done

echo "== made"
for f in "${made[@]}"; do echo "$(du -h "$f" | cut -f1)	$f"; done
for rid in "${rids[@]}"; do
  [[ -f $out/publish-$rid/tintly ]] && echo "$(du -sh "$out/publish-$rid" | cut -f1)	$out/publish-$rid/ (the program $(du -h "$out/publish-$rid/tintly" | cut -f1))"
done
((${#made[@]}))
