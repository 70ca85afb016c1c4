#!/usr/bin/env bash
# Installs the system packages the client and the tests use, when missing.
# Needs root for apt-get; otherwise prints what to install and carries on.
set -u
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
if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "installing: ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null 2>&1 || true
  apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "could not install: ${need[*]}"
else
  echo "please install: ${need[*]} (Debian: sudo apt-get install ${need[*]})"
fi
exit 0
