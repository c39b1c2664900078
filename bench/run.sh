#!/usr/bin/env bash
# Benchmarks against the peers: prints one table of ratios (never asserts).
#   bench/run.sh [--quick] [--only WORD]    --quick: shorter clips, fewer rounds; --only: the steps named with WORD
# Sets up and builds what is missing, installs mpv, smbclient and vips (peers only) when run as root, makes its
# clips once in .build/bench/ and runs in its own Xvfb screen when there is no display.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.." || exit 1

UDORIZ_SETUP_NO_RUN=1 UDORIZ_NO_SAMPLE=1 source scripts/setup.sh
udoriz_setup || { echo "bench: set-up failed" >&2; exit 1; }

if ! command -v mpv >/dev/null; then
  if [[ $EUID -eq 0 ]]; then
    echo "bench: installing mpv (a peer of the benchmarks only)" >&2
    (udoriz_apt_install mpv) || echo "bench: mpv could not be installed; its rows say so" >&2
  else
    echo "bench: mpv is missing (sudo apt-get install mpv); its rows say so" >&2
  fi
fi

# smbclient is the share rows' peer; smbd (the set-up installs Samba) serves their share.
if ! command -v smbclient >/dev/null; then
  if [[ $EUID -eq 0 ]]; then
    echo "bench: installing smbclient (a peer of the benchmarks only)" >&2
    (udoriz_apt_install smbclient) || echo "bench: smbclient could not be installed; its row says so" >&2
  else
    echo "bench: smbclient is missing (sudo apt-get install smbclient); its row says so" >&2
  fi
fi

# vips is the photo rows' peer.
if ! command -v vips >/dev/null; then
  if [[ $EUID -eq 0 ]]; then
    echo "bench: installing libvips-tools (a peer of the benchmarks only)" >&2
    (udoriz_apt_install libvips-tools) || echo "bench: libvips-tools could not be installed; the photo rows say so" >&2
  else
    echo "bench: vips is missing (sudo apt-get install libvips-tools); the photo rows say so" >&2
  fi
fi

# Our side is compiled ahead of time, as udoriz.sh starts the program; the bare loop is built plainly.
dotnet build bench/Udoriz.Bench.BareLoop -c Release -nologo -v q -clp:ErrorsOnly </dev/null >&2 ||
  { echo "bench: building bench/Udoriz.Bench.BareLoop failed" >&2; exit 1; }
UDORIZ_CONFIGURATION=Release udoriz_publish bench/Udoriz.Bench/Udoriz.Bench.csproj "$UDORIZ_ROOT/.build/bench/udoriz-bench"
if [[ ! -f .build/bench/udoriz-bench/udoriz-bench.dll ]]; then
  dotnet build bench/Udoriz.Bench -c Release -nologo -v q -clp:ErrorsOnly </dev/null >&2 ||
    { echo "bench: building bench/Udoriz.Bench failed" >&2; exit 1; }
fi

if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/bench.py "$@"
fi
exec python3 bench/bench.py "$@"
