#!/usr/bin/env bash
# Builds everything and runs every test project; ends with "N passed, N failed[, N skipped]".
# First it installs the system packages the tests need when they are missing (as root, with apt-get):
# xvfb (a virtual X display for the window tests), fonts-noto-cjk (Chinese glyphs), nginx (a static
# server the download tests use) and curl; it names each one and why before installing it.
set -u
cd "$(dirname "$0")"
bash scripts/install-deps.sh nginx curl
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
results="$(pwd)/TestResults"
rm -rf "$results"
if ! dotnet build Game.slnx -c Release -nologo -v q; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi
dotnet test Game.slnx -c Release --no-build -nologo -m:1 --blame-hang-timeout 5m --logger "trx" --results-directory "$results" -- RunConfiguration.TestSessionTimeout=3000000
rc=$?
passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  get() { echo "$line" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  p=$(get passed); fl=$(get failed); t=$(get total); e=$(get executed)
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0}))
  skipped=$((skipped + ${t:-0} - ${e:-0}))
done
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$skipped" -gt 0 ]; then
  echo "$passed passed, $failed failed, $skipped skipped"
else
  echo "$passed passed, $failed failed"
fi
[ "$failed" -eq 0 ]
