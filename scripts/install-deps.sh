#!/usr/bin/env bash
# Installs the system packages the client and the tests use, when missing, with the system's package
# manager (apt-get); says which and why before it installs anything.
# Needs root for apt-get; otherwise prints what to install and carries on.
set -u
declare -A why=(
  [xvfb]="a virtual X display, so the window and screenshot tests run without a screen"
  [fonts-noto-cjk]="a font with Chinese glyphs for the window's texts"
  [nginx]="a plain static web server the download tests fetch the packed game from"
  [curl]="HTTP checks of the servers the tests start"
)
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
fc-list 2>/dev/null | grep -qi 'CJK' || need+=(fonts-noto-cjk)
for extra in "$@"; do
  case "$extra" in
    nginx) command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx) ;;
    curl) command -v curl >/dev/null 2>&1 || need+=(curl) ;;
  esac
done
[ ${#need[@]} -eq 0 ] && exit 0
mapfile -t need < <(printf '%s\n' "${need[@]}" | sort -u)
reasons() { local p; for p in "${need[@]}"; do echo "  $p: ${why[$p]}"; done; }
if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "installing system packages with apt-get: ${need[*]}"
  reasons
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null 2>&1 || true
  apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "could not install: ${need[*]}"
else
  echo "please install these system packages: ${need[*]} (Debian: sudo apt-get install ${need[*]})"
  reasons
fi
exit 0
