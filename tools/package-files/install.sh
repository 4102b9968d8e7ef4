#!/bin/sh
# Installs Zelvaro for this user in the usual XDG places, or removes it again:
#   ./install.sh            the game in ~/.local/lib/zelvaro, the command ~/.local/bin/zelvaro, the menu
#                           entry in $XDG_DATA_HOME/applications and the icon in $XDG_DATA_HOME/icons
#   ./install.sh --remove   takes all of that away again; the progress in $XDG_DATA_HOME/zelvaro stays
set -eu
here="$(dirname "$(readlink -f "$0")")"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
prefix="$HOME/.local/lib/zelvaro"
bin="$HOME/.local/bin"
apps="$data_home/applications"
icons="$data_home/icons/hicolor/scalable/apps"
# The folders the installation made (and only those) are listed here, so that --remove takes away
# the ones it leaves empty and nothing that was there before.
made_list="$prefix/.made-folders"

# Prints each of the folders below that does not exist yet, parents before children.
missing_folders() {
  for folder in "$HOME/.local" "$HOME/.local/lib" "$bin" "$data_home" "$apps" "$data_home/icons" "$data_home/icons/hicolor" \
      "$data_home/icons/hicolor/scalable" "$icons"; do
    [ -d "$folder" ] || echo "$folder"
  done
}

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
  # An icon cache is only kept up to date where one is already kept; without one the folder is read as it is.
  if [ -f "$data_home/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q "$data_home/icons/hicolor" >/dev/null 2>&1 || true
  fi
}

case "${1:-}" in
  "") ;;
  --remove)
    made=""
    [ -f "$made_list" ] && made="$(cat "$made_list")"
    rm -rf "$prefix"
    rm -f "$apps/zelvaro.desktop" "$icons/zelvaro.svg"
    # Only our own link: a zelvaro command installed some other way is left alone.
    if [ -L "$bin/zelvaro" ] && [ "$(readlink "$bin/zelvaro")" = "$prefix/zelvaro" ]; then rm -f "$bin/zelvaro"; fi
    refresh_menus
    # The folders the installation made, children before parents, each only when nothing else is in it
    # (the menu database that refresh_menus keeps beside the entries is ours too).
    [ -n "$made" ] && [ -f "$apps/mimeinfo.cache" ] && [ "$(ls -A "$apps")" = mimeinfo.cache ] && rm -f "$apps/mimeinfo.cache"
    printf '%s\n' "$made" | sort -r | while IFS= read -r folder; do
      [ -n "$folder" ] && rmdir "$folder" 2>/dev/null || true
    done
    echo "Zelvaro is removed. Your progress is still in $data_home/zelvaro; delete that folder to forget it too."
    exit 0
    ;;
  -h|--help)
    sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//'
    exit 0
    ;;
  *)
    echo "install.sh: unknown argument $1 (--help says what it takes)" >&2
    exit 2
    ;;
esac

case "$prefix" in
  *[\"\`\$\\\|\&]*)
    echo "install.sh: the home folder $HOME holds a character a menu entry cannot quote; start ./zelvaro from here instead" >&2
    exit 1
    ;;
esac

made="$(missing_folders)"
[ -f "$made_list" ] && made="$(printf '%s\n%s' "$(cat "$made_list")" "$made")"
if [ "$here" != "$prefix" ]; then
  rm -rf "$prefix.new"
  mkdir -p "$prefix.new"
  cp -R "$here/." "$prefix.new/"
  rm -rf "$prefix"
  mv "$prefix.new" "$prefix"
fi
mkdir -p "$bin" "$apps" "$icons"
printf '%s\n' "$made" | sed '/^$/d' | sort -u > "$made_list"
ln -sfn "$prefix/zelvaro" "$bin/zelvaro"
cp "$prefix/share/zelvaro.svg" "$icons/zelvaro.svg"
sed "s|^Exec=.*|Exec=\"$prefix/zelvaro\"|" "$prefix/share/zelvaro.desktop" > "$apps/zelvaro.desktop"
chmod 644 "$apps/zelvaro.desktop"
refresh_menus
echo "Zelvaro is installed: start it from the games menu, or run $bin/zelvaro."
echo "./install.sh --remove (or $prefix/install.sh --remove) takes it away again."
