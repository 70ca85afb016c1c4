#!/usr/bin/env bash
# The whole road: builds, packs the sample game (tables, bundles, code files, signed manifest), starts
# the local development server on 127.0.0.1 and runs the client in a window against it (under a
# virtual X server when there is no display). The client boots, shows the patch window, downloads
# what is missing, loads the game modules and enters the game. Closing the window ends the server.
# bash run.sh --help lists run.sh's own options and environment, then the client's options.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
port="${GAME_SERVER_PORT:-5080}"
out="${GAME_OUT_DIR:-$root/out}"

usage() {
    cat <<USAGE
usage: bash run.sh [--no-build] [client options]
  builds what is needed, packs the sample game, starts the development server on 127.0.0.1 and runs
  the client against it; the client's exit status is run.sh's (its codes: see exit status below).
run.sh's own option:
  --no-build             run what is already built (and packed; packs only when nothing is packed yet)
environment:
  GAME_SERVER_PORT       the development server's port (default 5080)
  GAME_OUT_DIR           the packed game, out/build.log, out/pack.log and out/devserver.log (default out/)
  GAME_DATA_DIR          the client's data folder: logs, download cache, saved data (default ~/.local/share/ZelkGame)
  GAME_FONT              a font file with Chinese glyphs for the window
  GAME_KEY_DIR           the key pair that signs the packed game (default the data folder's sample-keys)
  DISPLAY                the X display of the window; without one the window runs in a virtual display (Xvfb)
the client's options (any argument other than --no-build goes to the client):
USAGE
}

build=1
help=0
client_args=()
for arg in "$@"; do
    case "$arg" in
        --no-build) build=0 ;;
        -h|--help) help=1; client_args+=("$arg") ;;
        *) client_args+=("$arg") ;;
    esac
done
has_arg() {
    local want="$1" a
    for a in "${client_args[@]}"; do [[ "$a" == "$want" ]] && return 0; done
    return 1
}
headless=0
has_arg --headless && headless=1

has_cjk_font() {
    [[ -n "${GAME_FONT:-}" ]] && return 0
    command -v fc-list >/dev/null && fc-list ':lang=zh-cn' file | grep -q . && return 0
    [[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ]]
}

missing=()
command -v dotnet >/dev/null || { echo "run.sh: install the .NET 10 SDK (https://dot.net) first"; exit 1; }
if (( ! help && ! headless )); then
    # The window needs an X display and a font with Chinese glyphs; a headless run needs neither.
    [[ -n "${DISPLAY:-}" ]] || command -v xvfb-run >/dev/null || missing+=(xvfb)
    has_cjk_font || missing+=(fonts-noto-cjk)
fi

if (( ${#missing[@]} )); then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
        echo "run.sh: installing ${missing[*]} with apt-get (a virtual X display for the window without a screen, a font with Chinese glyphs)"
        apt-get install -y --no-install-recommends "${missing[@]}" \
            || { apt-get update && apt-get install -y --no-install-recommends "${missing[@]}"; }
    else
        echo "run.sh: missing packages, install them first: sudo apt-get install ${missing[*]}"
        exit 1
    fi
fi

# Quiet unless a step fails: then its whole output is shown (below the step's open "...: " line).
quietly() {
    local log="$1"; shift
    "$@" >"$log" 2>&1 || { echo; cat "$log"; echo "run.sh: failed: $* (log: $log)"; exit 1; }
}

mkdir -p "$out"
client_bin="$root/src/Client/bin/Release/net10.0"
# run.slnf: the client, the packer, the server and the sample game, with what they reference.
# The package restore costs seconds on every build; it runs only when a project or props file changed
# since the last restoring build (out/.restored marks it) or a project was never restored.
restored="$out/.restored"
needs_restore() {
    local p
    [[ -f "$restored" ]] || return 0
    for p in src/Client src/Engine src/Engine.Window src/Platform src/Framework tools/Packer tools/DevServer samples/Game samples/Battle samples/Config samples/Proto; do
        [[ -f "$root/$p/obj/project.assets.json" ]] || return 0
    done
    [[ -n "$(find "$root" \( -name obj -o -name bin -o -name out -o -name .git \) -prune -o \
        \( -name '*.csproj' -o -name '*.props' -o -name '*.targets' -o -name '*.slnf' -o -name '*.slnx' \) -newer "$restored" -print -quit)" ]]
}

millis() { date +%s%3N; }
# Seconds since a millis stamp, with one decimal.
since() { local ms=$(( $(millis) - $1 )); printf '%d.%d' $(( ms / 1000 )) $(( ms % 1000 / 100 )); }

# Help needs the client only to print its options: a built one serves as it is.
(( help )) && [[ -f "$client_bin/Client.dll" ]] && build=0

if (( build )); then
    build_start=$(millis)
    printf 'run.sh: building run.slnf (the client, the packer, the server, the sample game)... '
    if needs_restore; then
        quietly "$out/build.log" dotnet build "$root/run.slnf" -c Release --nologo -v quiet
        touch "$restored"
    elif ! dotnet build "$root/run.slnf" -c Release --nologo -v quiet --no-restore >"$out/build.log" 2>&1; then
        # Packages missing from the cache need the restore after all; any other failure is shown as it is.
        grep -qE 'NETSDK1004|NU1[0-9]{3}|project\.assets\.json' "$out/build.log" \
            || { echo; cat "$out/build.log"; echo "run.sh: the build failed (log: $out/build.log)"; exit 1; }
        quietly "$out/build.log" dotnet build "$root/run.slnf" -c Release --nologo -v quiet
        touch "$restored"
    fi
    echo "built in $(since "$build_start") s"
elif [[ ! -f "$client_bin/Client.dll" ]]; then
    echo "run.sh: nothing is built yet; run it once without --no-build"
    exit 1
fi
if (( help )); then
    usage
    exec dotnet "$client_bin/Client.dll" --help
fi
has_arg --version && exec dotnet "$client_bin/Client.dll" --version
# A bad client argument is reported now, before anything is packed or started.
dotnet "$client_bin/Client.dll" --check "${client_args[@]}" || exit $?
if (( build )) || [[ ! -f "$out/dist/DefaultPackage/DefaultPackage.version" ]]; then
    pack_start=$(millis)
    printf 'run.sh: packing the sample game into %s... ' "$out/dist"
    quietly "$out/pack.log" bash "$root/scripts/pack-samples.sh" "$out" "$client_bin/BuiltIn/PatchSettings.json" Release
    echo "packed in $(since "$pack_start") s"
fi

server_log="$out/devserver.log"
server_url="http://127.0.0.1:$port"
# The server's control endpoints answer only to this run's token.
control_token="$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')"
dotnet "$root/tools/DevServer/bin/Release/net10.0/DevServer.dll" --urls "$server_url" --control-token "$control_token" \
    --dist "$out/dist/DefaultPackage" --scenario "$root/samples/Server/scenario.json" >"$server_log" 2>&1 &
server_pid=$!
# Disowned, so a server that dies of its own error is reported by the checks below and not by bash.
disown "$server_pid"
stop_server() {
    kill "$server_pid" 2>/dev/null || return 0
    for _ in $(seq 1 50); do kill -0 "$server_pid" 2>/dev/null || return 0; sleep 0.1; done
}
trap stop_server EXIT

# Only our server answers its request log with 200: another program on the port does not pass.
answers() {
    if command -v curl >/dev/null; then
        curl -fs -m 2 -o /dev/null -H "X-Control-Token: $control_token" "$server_url/_control/requests"
        return
    fi
    (
        exec 3<>"/dev/tcp/127.0.0.1/$port" || exit 1
        printf 'GET /_control/requests HTTP/1.0\r\nHost: 127.0.0.1\r\nX-Control-Token: %s\r\n\r\n' "$control_token" >&3
        read -r -t 2 _ status _ <&3 && [[ "$status" == 200 ]]
    ) 2>/dev/null
}

server_failed() {
    echo "run.sh: $1 (its log: $server_log):"
    # The error without its stack trace.
    grep -Ev '^[[:space:]]+(at |--- )' "$server_log" | head -n 12 | sed 's/^/    /'
    echo "run.sh: when port $port is taken by another program, pick a free one: GAME_SERVER_PORT=5181 bash run.sh"
    exit 1
}

for _ in $(seq 1 150); do
    kill -0 "$server_pid" 2>/dev/null || server_failed "the development server stopped"
    answers && break
    sleep 0.1
done
kill -0 "$server_pid" 2>/dev/null || server_failed "the development server stopped"
answers || server_failed "the development server did not answer on $server_url within 15 s"
echo "run.sh: server on $server_url (log: $server_log)"

client=(dotnet "$client_bin/Client.dll" --server "$server_url/version/version.php" "${client_args[@]}")
if [[ -n "${DISPLAY:-}" ]] || (( headless )); then
    "${client[@]}"
else
    line="run.sh: no display here: the window runs in a virtual display (Xvfb) that nobody sees"
    has_arg --screenshot || line+="; add --until-game --screenshot FILE to save a frame of the game"
    has_arg --until-game || has_arg --frames || line+="; Ctrl+C stops it"
    echo "$line"
    xvfb-run -a -s "-screen 0 1280x800x24" "${client[@]}"
fi
