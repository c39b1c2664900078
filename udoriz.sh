#!/usr/bin/env bash
# Sets up what is missing, then starts the player with the given arguments.
#   ./udoriz.sh [options] [FILE|URL]
set -uo pipefail
# The desktop entry starts this script (it sets up what is missing), by its absolute path;
# started through a symlink (~/.local/bin/udoriz), it still finds the checkout it lives in.
UDORIZ_SCRIPT="$(readlink -f "${BASH_SOURCE[0]}")"
export UDORIZ_SCRIPT
UDORIZ_SETUP_NO_RUN=1 source "$(dirname "$UDORIZ_SCRIPT")/scripts/setup.sh"

# It starts from ReadyToRun code (.build/app-*), made once the build is done.
UDORIZ_PUBLISH_APP=1 udoriz_setup || exit 1
dll="$(udoriz_dll)"
if [[ -z "$dll" ]]; then
  echo "udoriz.sh: no udoriz.dll under src/Udoriz/bin/$UDORIZ_CONFIGURATION after the build" >&2
  exit 1
fi
exec dotnet "$dll" "$@"
