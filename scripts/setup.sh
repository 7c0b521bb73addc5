#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian machine (when run as root), then restores NuGet packages.
set -euo pipefail
cd "$(dirname "$0")/.."

need_apt=()
command -v xvfb-run >/dev/null 2>&1 || need_apt+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_apt+=(xdotool)
command -v xprop >/dev/null 2>&1 || need_apt+=(x11-utils)
# A private session bus for the reminder tests (the game's desktop notifications go over D-Bus).
command -v dbus-daemon >/dev/null 2>&1 || need_apt+=(dbus-daemon)
fc-match -f '%{file}' DejaVuSans 2>/dev/null | grep -qi dejavu || need_apt+=(fonts-dejavu-core fontconfig)
if [ "${NIMBARA_POSTGRES:-1}" = 1 ] && ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then need_apt+=(postgresql); fi

if [ ${#need_apt[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "setup: installing ${need_apt[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need_apt[@]}" >/dev/null
  else
    echo "setup: please install these Debian packages: ${need_apt[*]} (window tests and PostgreSQL tests are skipped without them)" >&2
  fi
fi

dotnet restore Nimbara.slnx --verbosity quiet
