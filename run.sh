#!/usr/bin/env bash
# Builds the client and runs it in a window; with no display it runs under a virtual X server.
# Arguments go to the client, e.g.: bash run.sh --screenshot shot.png --frames 10
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"

has_cjk_font() {
    [[ -n "${GAME_FONT:-}" ]] && return 0
    command -v fc-list >/dev/null && fc-list ':lang=zh-cn' file | grep -q . && return 0
    [[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ]]
}

missing=()
command -v dotnet >/dev/null || { echo "run.sh: install the .NET 10 SDK (https://dot.net) first"; exit 1; }
[[ -n "${DISPLAY:-}" ]] || command -v xvfb-run >/dev/null || missing+=(xvfb)
has_cjk_font || missing+=(fonts-noto-cjk)

if (( ${#missing[@]} )); then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
        echo "run.sh: installing ${missing[*]}"
        apt-get install -y --no-install-recommends "${missing[@]}" \
            || { apt-get update && apt-get install -y --no-install-recommends "${missing[@]}"; }
    else
        echo "run.sh: missing packages, install them first: sudo apt-get install ${missing[*]}"
        exit 1
    fi
fi

dotnet build "$root/src/Client/Client.csproj" -c Release --nologo -v quiet
client=(dotnet "$root/src/Client/bin/Release/net10.0/Client.dll" "$@")

if [[ -n "${DISPLAY:-}" ]]; then
    exec "${client[@]}"
else
    echo "run.sh: no display, running under Xvfb (add --screenshot FILE --frames N to save a frame)"
    exec xvfb-run -a -s "-screen 0 1280x800x24" "${client[@]}"
fi
