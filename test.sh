#!/usr/bin/env bash
# Installs what is missing, builds, runs every test project and prints one closing count line.
set -uo pipefail
cd "$(dirname "$0")"
root=$(pwd)

apt_packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libxi6 fonts-dejavu-core flatbuffers-compiler xdotool)
missing=()
for p in "${apt_packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null \
    || { echo "apt-get install failed"; echo "0 passed, 1 failed, 0 skipped"; exit 1; }
fi
command -v dotnet >/dev/null || { echo "dotnet SDK not found"; echo "0 passed, 1 failed, 0 skipped"; exit 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
results="$root/TestResults"
rm -rf "$results"; mkdir -p "$results"
extra_failed=0

# a package source that names a folder absent here stops the restore on every other machine too
while read -r source; do
  case "$source" in
    http://*|https://*) ;;
    *) [ -d "$source" ] || { echo "nuget.config names a package folder that is absent: $source"; extra_failed=$((extra_failed + 1)); } ;;
  esac
done < <(grep -o '<add key="[^"]*" value="[^"]*"' nuget.config | sed 's/.* value="//; s/"$//')

if [ -x tools/gen-schema.sh ]; then
  if ! tools/gen-schema.sh --check; then
    echo "generated schema code is stale: run tools/gen-schema.sh"
    extra_failed=$((extra_failed + 1))
  fi
fi

if ! dotnet build Fennick.slnx -c Release -nologo -v q; then
  echo "build failed"
  echo "0 passed, $((extra_failed + 1)) failed, 0 skipped"
  exit 1
fi

run_tests() { # project [wrapper...]
  local proj=$1; shift
  local name; name=$(basename "$proj" .csproj)
  local crash="$results/$name.crash.txt"
  # --blame names the tests that were running when a host crashed
  FENNICK_TEST_CRASH_FILE="$crash" "$@" dotnet test "$proj" -c Release --no-build -nologo --blame \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results/$name"
  echo $? > "$results/$name.rc"
  if [ -s "$crash" ]; then
    echo "$name: an exception ended the test host:"
    cat "$crash"
  fi
}

for p in tests/Engine.Tests tests/Game.Tests tests/Varnex.Local.Tests tests/Match.Local.Tests; do
  [ -d "$p" ] && run_tests "$p/$(basename "$p").csproj"
done
# raylib has one window per process: the desktop tests run alone under a virtual screen
run_tests tests/Desktop.Tests/Desktop.Tests.csproj xvfb-run -a -s "-screen 0 1280x1024x24"

passed=0; failed=$extra_failed; skipped=0; reports=0
for trx in "$results"/*/*.trx; do
  [ -f "$trx" ] || continue
  reports=$((reports + 1))
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  passed=$((passed + $(get passed)))
  failed=$((failed + $(get failed) + $(get error) + $(get timeout) + $(get aborted)))
  skipped=$((skipped + $(get notExecuted)))
  # a crashed or aborted test host exits non-zero while its partial report may count no failure
  rc_file="$(dirname "$trx").rc"
  if [ -f "$rc_file" ] && [ "$(cat "$rc_file")" != "0" ] \
     && [ $(( $(get failed) + $(get error) + $(get timeout) + $(get aborted) )) -eq 0 ]; then
    echo "$(basename "$trx" .trx): the test run ended with exit code $(cat "$rc_file") although no test failed (crashed host?)"
    failed=$((failed + 1))
  fi
done
expected=$(ls -d tests/*.Tests | wc -l)
if [ "$reports" -lt "$expected" ]; then
  echo "only $reports of $expected test projects reported results"
  failed=$((failed + expected - reports))
fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$failed" -eq 0 ]
