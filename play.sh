#!/usr/bin/env bash
# Installs what is missing, builds and runs the game on its embedded local backend.
# Without a display it runs under a virtual screen for a few seconds and saves a screenshot.
set -euo pipefail
cd "$(dirname "$0")"

need=(libgl1-mesa-dri libglx-mesa0 libxi6 fonts-dejavu-core)
headless=0
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  headless=1
  need+=(xvfb xauth)
fi
missing=()
for p in "${need[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ ${#missing[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null
fi
command -v dotnet >/dev/null || { echo "The .NET 10 SDK is needed (dotnet on PATH)."; exit 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v q
exe=src/Desktop/bin/Release/net10.0/Desktop.dll

if [ "$headless" -eq 1 ]; then
  mkdir -p screenshots
  args=("$@")
  # a screenshot is all a virtual screen shows: one of the menu unless the arguments name their own
  shot=""
  for ((i = 0; i < ${#args[@]}; i++)); do
    [ "${args[i]}" = "--screenshot" ] && shot="${args[i + 1]:-}"
  done
  if [ -z "$shot" ]; then
    shot=screenshots/play.png
    args+=(--screenshot "$shot")
  fi
  rc=0
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" "${args[@]}" || rc=$?
  if [ "$rc" -eq 0 ]; then
    echo "no display: ran under a virtual screen; the screenshot is $shot"
  fi
  exit "$rc"
else
  dotnet "$exe" "$@"
fi
