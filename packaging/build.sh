#!/usr/bin/env bash
# Builds the Linux packages of the game from its ahead-of-time build: a .deb and a .tar.gz with
# a menu entry, icons, AppStream metadata with screenshots the game takes of itself, and a man page.
# Usage: packaging/build.sh OUTDIR [PUBLISHED_DIR]
#   PUBLISHED_DIR: the output of `dotnet publish src/Turfline.Desktop -c Release`; published here when left out.
# Needs python3 (the icons), dpkg-deb, gzip, strip, and xvfb-run (the screenshots).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
[ $# -ge 1 ] || { echo "usage: packaging/build.sh OUTDIR [PUBLISHED_DIR]" >&2; exit 2; }
mkdir -p "$1"
out=$(cd "$1" && pwd)
published=${2:-}

name=turfline
id=org.turfline.Turfline
# The version and its date are the newest release the AppStream metadata lists.
version=$(sed -n 's/.*<release version="\([^"]*\)" date="\([^"]*\)".*/\1/p' "$here/$id.metainfo.xml" | head -n 1)
date=$(sed -n 's/.*<release version="\([^"]*\)" date="\([^"]*\)".*/\2/p' "$here/$id.metainfo.xml" | head -n 1)
arch=$(dpkg --print-architecture)
maintainer="The Turfline developers <turfline@example.org>"

for tool in python3 dpkg-deb gzip strip xvfb-run; do
    command -v "$tool" >/dev/null || { echo "build.sh needs $tool" >&2; exit 2; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if [ -z "$published" ]; then
    dotnet publish "$repo/src/Turfline.Desktop" -c Release -o "$work/publish" -p:TreatWarningsAsErrors=true
    published="$work/publish"
fi
for f in Turfline.Desktop libraylib.so; do
    [ -f "$published/$f" ] || { echo "no $f in $published: is it the ahead-of-time build?" >&2; exit 2; }
done

# ---- the installed tree, as it lies under /usr
root="$work/root"
usr="$root/usr"
lib="$usr/lib/$name"
share="$usr/share"
install -d "$lib" "$usr/games" "$share/applications" "$share/metainfo" "$share/man/man6" "$share/doc/$name" \
    "$share/$name/screenshots" "$share/icons/hicolor/scalable/apps"
install -m 755 "$published/Turfline.Desktop" "$lib/Turfline.Desktop"
install -m 644 "$published/libraylib.so" "$lib/libraylib.so"
strip --strip-unneeded --remove-section=.comment "$lib/Turfline.Desktop" "$lib/libraylib.so"
install -m 755 "$here/turfline" "$usr/games/$name"
install -m 644 "$here/$id.desktop" "$share/applications/$id.desktop"
install -m 644 "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"
sed -e "s/@VERSION@/$version/" "$here/turfline.6" | gzip -9n >"$share/man/man6/$name.6.gz"
install -m 644 "$here/copyright" "$share/doc/$name/copyright"
printf '%s (%s) unstable; urgency=medium\n\n  * First packaged release.\n\n -- %s  %s\n' \
    "$name" "$version" "$maintainer" "$(date -u -d "$date 12:00" -R)" | gzip -9n >"$share/doc/$name/changelog.gz"

# Icons: the same drawing as an SVG and at each size a desktop asks for.
sizes=(16 22 24 32 48 64 128 256 512)
python3 "$here/icon.py" "$work/icons" "${sizes[@]}"
install -m 644 "$work/icons/turfline.svg" "$share/icons/hicolor/scalable/apps/$id.svg"
for s in "${sizes[@]}"; do
    install -d "$share/icons/hicolor/${s}x${s}/apps"
    install -m 644 "$work/icons/turfline-$s.png" "$share/icons/hicolor/${s}x${s}/apps/$id.png"
done

# Screenshots the game takes of itself (the metadata's pictures): the main menu and a match.
shots="$share/$name/screenshots"
# Adverts off, so the pictures show the game alone.
for shot in menu match; do printf '{"int":{"advertsEnabled":0}}\n' >"$work/prefs-$shot.json"; done
run_game() {
    LIBGL_ALWAYS_SOFTWARE=1 timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
        "$lib/Turfline.Desktop" --prefs "$work/prefs-$1.json" "${@:2}" >"$work/game-$1.log" 2>&1 ||
        { cat "$work/game-$1.log" >&2; echo "the game could not take its $1 screenshot" >&2; exit 1; }
}
run_game menu --seed 3 --frames 900 --screenshot "$shots/menu.png"
run_game match --spectate --seed 4 --frames 1500 --screenshot "$shots/match.png"
chmod 644 "$shots"/*.png

find "$root" -type d -exec chmod 755 {} +

# ---- the .deb
deb="$work/deb"
cp -a "$root" "$deb"
install -d "$deb/DEBIAN"
installed_kb=$(du -sk --apparent-size "$deb/usr" | cut -f1)
cat >"$deb/DEBIAN/control" <<CONTROL
Package: $name
Version: $version
Architecture: $arch
Maintainer: $maintainer
Installed-Size: $installed_kb
Depends: libc6 (>= 2.35), libgl1, libx11-6, libxcursor1, libxi6, libxinerama1, libxrandr2
Recommends: libgl1-mesa-dri, fonts-dejavu-core
Section: games
Priority: optional
Homepage: https://turfline.example.org/
Description: football game for one or two people
 Turfline is a 3D football game played with the keyboard, the mouse or
 gamepads: friendly matches against the computer or a friend, leagues, cups
 and a World-Cup style tournament with 32 nations, a practice pitch and a
 first-match guide. Every footballer nobody controls plays by his own
 decisions, keepers included.
CONTROL
(cd "$deb" && find usr -type f -print0 | sort -z | xargs -0 md5sum) >"$deb/DEBIAN/md5sums"
chmod 644 "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/${name}_${version}_${arch}.deb" >/dev/null

# ---- the .tar.gz: the same tree as a prefix of its own (bin, lib, share), e.g. for ~/.local
tarname="$name-$version-linux-$(uname -m)"
tree="$work/$tarname"
install -d "$tree/bin"
cp -a "$usr/lib" "$usr/share" "$tree/"
install -m 755 "$here/turfline" "$tree/bin/$name"
tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$tarname.tar.gz" "$tarname"

echo "$out/${name}_${version}_${arch}.deb"
echo "$out/$tarname.tar.gz"
