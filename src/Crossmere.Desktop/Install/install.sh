#!/bin/sh
# Installs the game from this folder for the current user under ~/.local (or $PREFIX):
#   lib/crossmere/                    the program and its libraries (this folder's files)
#   bin/crossmere                     a link to the program
#   share/applications/app.crossmere.Crossmere.desktop
#   share/metainfo/app.crossmere.Crossmere.metainfo.xml (what software centres show)
#   share/icons/hicolor/SIZE/apps/crossmere.png
# "install.sh --uninstall" removes exactly those again (and the folders it had to make), nothing else.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
prefix=${PREFIX:-"$HOME/.local"}
lib="$prefix/lib/crossmere"
bin="$prefix/bin/crossmere"
id=app.crossmere.Crossmere
desktop="$prefix/share/applications/$id.desktop"
metainfo="$prefix/share/metainfo/$id.metainfo.xml"
icons="$prefix/share/icons/hicolor"
sizes="16 24 32 48 64 128 256 512"

refresh() {
    # The desktop's caches notice new entries and icons sooner with these; neither is required.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

# The folders this install makes (not those that were there before), deepest last.
folders() {
    echo "$prefix" "$prefix/bin" "$prefix/lib" "$prefix/share" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share/icons" "$icons"
    for size in $sizes; do
        echo "$icons/${size}x${size}" "$icons/${size}x${size}/apps"
    done
}

if [ "${1:-}" = "--uninstall" ]; then
    if [ ! -f "$lib/.installed-by-crossmere" ]; then
        echo "install.sh: Crossmere is not installed in $prefix; nothing was changed." >&2
        exit 1
    fi
    made=$(cat "$lib/.installed-by-crossmere")
    [ -L "$bin" ] && [ "$(readlink "$bin")" = "$lib/crossmere" ] && rm -f "$bin"
    rm -f "$desktop" "$metainfo"
    for size in $sizes; do
        rm -f "$icons/${size}x${size}/apps/crossmere.png"
    done
    rm -rf "$lib"
    case " $(echo $made) " in
        *" $icons "*) rm -f "$icons/icon-theme.cache" ;; # the icon cache of a theme folder the install made
    esac
    # The folders the install made go too, deepest first, and only when nothing else is in them.
    for dir in $(printf '%s\n' $made | sort -r); do
        rmdir "$dir" 2>/dev/null || true
    done
    [ -d "$icons" ] && refresh
    echo "Crossmere removed from $prefix."
    exit 0
fi

if [ ! -x "$here/crossmere" ]; then
    echo "install.sh: run it from the published folder (crossmere is not beside it)." >&2
    exit 1
fi
if [ -e "$lib" ] && [ ! -f "$lib/.installed-by-crossmere" ]; then
    echo "install.sh: $lib exists and was not made by this script; nothing was changed." >&2
    exit 1
fi

made=""
if [ -f "$lib/.installed-by-crossmere" ]; then
    made=$(cat "$lib/.installed-by-crossmere") # installed again over itself: the first install made them
fi
for dir in $(folders); do
    [ -d "$dir" ] || made="$made $dir"
done
rm -rf "$lib"
mkdir -p "$lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo"
cp -R "$here/." "$lib/"
rm -rf "$lib/icons" "$lib/screenshots"
printf '%s\n' $made > "$lib/.installed-by-crossmere"
ln -sfn "$lib/crossmere" "$bin"
sed "s|@BIN@|$lib/crossmere|" "$here/$id.desktop" > "$desktop"
cp "$here/$id.metainfo.xml" "$metainfo"
for size in $sizes; do
    mkdir -p "$icons/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/crossmere.png" "$icons/${size}x${size}/apps/crossmere.png"
done
refresh
echo "Crossmere installed in $prefix: run crossmere, or find it among the desktop's games."
