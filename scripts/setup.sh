#!/usr/bin/env bash
# Installs what is missing and builds what is stale; quick when nothing is.
# Run it, or source it (udoriz.sh and test.sh do) to get the paths below and
# the functions; sourcing runs the set-up too unless UDORIZ_SETUP_NO_RUN=1.
#
#   scripts/setup.sh [--force]    --force rebuilds the native library and .NET
#
# Environment: UDORIZ_CONFIGURATION (Release), UDORIZ_NO_SAMPLE=1 skips the
# sample clip, XDG_DATA_HOME (~/.local/share) decides where it goes.

UDORIZ_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
UDORIZ_CONFIGURATION="${UDORIZ_CONFIGURATION:-Release}"
UDORIZ_BUILD_DIR="$UDORIZ_ROOT/.build"
UDORIZ_NATIVE_SRC="$UDORIZ_ROOT/native/udoriz-av"
UDORIZ_NATIVE_DIR="$UDORIZ_NATIVE_SRC/build"
UDORIZ_SAMPLE_DIR="${XDG_DATA_HOME:-${HOME:-}/.local/share}/udoriz/Samples"

# Required; imagemagick is only nice to have (screenshots during development).
# Installed without recommends, so cmake and gcc need make and libc6-dev named,
# and raylib's GLFW dlopens libXcursor, libXi and libXinerama, which neither
# libgl1 nor xvfb depends on (libX11, libXext, libXrandr and the rest they do).
UDORIZ_APT_PACKAGES=(
  libvlc5 libvlc-dev vlc-plugin-base vlc-plugin-video-output
  libavformat-dev libavcodec-dev libavutil-dev libswscale-dev libswresample-dev libavfilter-dev libjpeg62-turbo-dev
  ffmpeg pkg-config cmake gcc make libc6-dev fonts-dejavu-core
  xvfb xauth samba libgl1 libgl1-mesa-dri libxcursor1 libxi6 libxinerama1
)
UDORIZ_APT_OPTIONAL=(imagemagick)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export UDORIZ_NATIVE_DIR
# DllImport falls back to dlopen, which looks here.
case ":${LD_LIBRARY_PATH:-}:" in
  *":$UDORIZ_NATIVE_DIR:"*) ;;
  *) export LD_LIBRARY_PATH="$UDORIZ_NATIVE_DIR${LD_LIBRARY_PATH:+:$LD_LIBRARY_PATH}" ;;
esac

udoriz_log() { echo "setup: $*" >&2; }

# Prints the names of the given packages that dpkg does not have installed.
udoriz_missing_packages() {
  local installed
  installed="$({ dpkg-query -W -f='${Package} ${db:Status-Abbrev}\n' "$@" 2>/dev/null || true; } |
    awk '$2 == "ii" { print $1 }')"
  local p
  for p in "$@"; do
    grep -qxF -- "$p" <<<"$installed" || echo "$p"
  done
}

udoriz_apt_lists_empty() {
  ! compgen -G '/var/lib/apt/lists/*_Packages*' >/dev/null
}

udoriz_apt_install() {
  local -a cmd=(apt-get install -y --no-install-recommends "$@")
  local log own_policy="" rc=0
  log="$(mktemp)"
  # Keep package scripts from starting daemons (smbd would take port 445,
  # which the share tests need for their own server).
  if [[ ! -e /usr/sbin/policy-rc.d ]]; then
    # Removed however this ends: a policy left behind would stop every
    # service the machine installs later. Runs in udoriz_setup's subshell.
    trap 'rm -f /usr/sbin/policy-rc.d' EXIT
    local sig
    for sig in INT TERM HUP; do
      trap "rm -f /usr/sbin/policy-rc.d; trap - EXIT $sig; kill -$sig \$BASHPID" "$sig"
    done
    printf '#!/bin/sh\nexit 101\n' >/usr/sbin/policy-rc.d && chmod +x /usr/sbin/policy-rc.d && own_policy=1
  fi
  if udoriz_apt_lists_empty; then
    apt-get update -qq </dev/null >>"$log" 2>&1 || true
  fi
  DEBIAN_FRONTEND=noninteractive "${cmd[@]}" </dev/null >>"$log" 2>&1 || {
    udoriz_log "install failed; refreshing the package lists and trying again"
    apt-get update -qq </dev/null >>"$log" 2>&1 || true
    DEBIAN_FRONTEND=noninteractive "${cmd[@]}" </dev/null >>"$log" 2>&1 || rc=$?
  }
  if [[ -n "$own_policy" ]]; then
    rm -f /usr/sbin/policy-rc.d
    trap - EXIT INT TERM HUP
  fi
  ((rc == 0)) || tail -n 20 "$log" >&2
  rm -f "$log"
  return "$rc"
}

udoriz_check_packages() {
  if ! command -v dpkg-query >/dev/null; then
    udoriz_log "dpkg-query not found; skipping the package check (install the packages listed in scripts/setup.sh by hand)"
    return 0
  fi
  local -a missing optional
  mapfile -t missing < <(udoriz_missing_packages "${UDORIZ_APT_PACKAGES[@]}")
  mapfile -t optional < <(udoriz_missing_packages "${UDORIZ_APT_OPTIONAL[@]}")
  ((${#missing[@]} + ${#optional[@]} == 0)) && return 0

  if [[ "$(id -u)" != 0 ]]; then
    ((${#missing[@]} == 0)) && return 0
    echo "sudo apt-get install -y ${missing[*]} ${optional[*]}" | sed 's/ *$//'
    return 1
  fi
  udoriz_log "installing $(echo ${missing[*]} ${optional[*]})"
  udoriz_apt_install "${missing[@]}" "${optional[@]}" && return 0
  if ((${#optional[@]} > 0 && ${#missing[@]} > 0)); then
    udoriz_apt_install "${missing[@]}" && return 0
  elif ((${#missing[@]} == 0)); then
    udoriz_log "could not install optional ${optional[*]}; carrying on"
    return 0
  fi
  udoriz_log "apt-get could not install: ${missing[*]}"
  return 1
}

# A user-local SDK (dotnet-install.sh puts it in ~/.dotnet) counts as well.
if ! command -v dotnet >/dev/null && [[ -x "${HOME:-}/.dotnet/dotnet" ]]; then
  export PATH="$HOME/.dotnet:$PATH" DOTNET_ROOT="${DOTNET_ROOT:-$HOME/.dotnet}"
fi

udoriz_check_dotnet() {
  if command -v dotnet >/dev/null &&
    dotnet --list-sdks 2>/dev/null | awk -F. '$1 >= 10 { found = 1 } END { exit !found }'; then
    return 0
  fi
  cat >&2 <<'EOF'
setup: the .NET 10 SDK is missing (no `dotnet` on PATH with a 10.x SDK). Install it, then run this again:
  Debian/Ubuntu: add Microsoft's package feed (https://learn.microsoft.com/dotnet/core/install/linux)
                 and run: sudo apt-get install -y dotnet-sdk-10.0
  any Linux:     curl -sSL https://dot.net/v1/dotnet-install.sh | bash -s -- --channel 10.0
                 (installs into ~/.dotnet, which this script picks up by itself)
EOF
  return 1
}

# Files under the given paths, build outputs aside; "-newer FILE" first keeps
# only those changed after FILE.
udoriz_inputs() {
  local -a newer=()
  [[ "$1" == -newer ]] && { newer=(-newer "$2"); shift 2; }
  (cd "$UDORIZ_ROOT" && find "$@" \( -name bin -o -name obj -o -name TestResults -o -name .cache \
    -o -path native/udoriz-av/build \) -prune -o -type f "${newer[@]}" -print 2>/dev/null)
}

# True when an input is newer than the stamp or the set of input names changed
# (a deleted or renamed file leaves no newer time behind).
udoriz_stale() {
  local stamp="$1"; shift
  [[ -f "$stamp" ]] || return 0
  [[ "$(udoriz_inputs "$@" | LC_ALL=C sort | cksum)" == "$(head -n 1 "$stamp")" ]] || return 0
  [[ -n "$(udoriz_inputs -newer "$stamp" "$@" | head -n 1)" ]]
}

# Writes the stamp of a build that started when "$2.t" was made: a file saved
# during the build is then newer, and the next run builds again.
udoriz_stamp() {
  local stamp="$1" started="$2"; shift 2
  udoriz_inputs "$@" | LC_ALL=C sort | cksum >"$started"
  touch -r "$started.t" "$started" && rm -f "$started.t" && mv -f "$started" "$stamp"
}

UDORIZ_NATIVE_REBUILT=""

udoriz_build_native() {
  [[ -f "$UDORIZ_NATIVE_SRC/CMakeLists.txt" ]] || return 0
  local stamp="$UDORIZ_NATIVE_DIR/.udoriz-built"
  if [[ -z "${UDORIZ_FORCE:-}" && -n "$(find "$UDORIZ_NATIVE_DIR" -maxdepth 3 -name "*.so*" -print -quit 2>/dev/null)" ]] &&
    ! udoriz_stale "$stamp" native/udoriz-av; then
    return 0
  fi
  udoriz_log "building native/udoriz-av"
  mkdir -p "$UDORIZ_NATIVE_DIR"
  local started="$stamp.new"
  touch "$started.t"
  if [[ ! -f "$UDORIZ_NATIVE_DIR/CMakeCache.txt" ]]; then
    cmake -S "$UDORIZ_NATIVE_SRC" -B "$UDORIZ_NATIVE_DIR" -DCMAKE_BUILD_TYPE=Release >/dev/null ||
      { rm -f "$started.t"; udoriz_log "cmake configure failed"; return 1; }
  fi
  cmake --build "$UDORIZ_NATIVE_DIR" -j "$(nproc 2>/dev/null || echo 4)" >"$UDORIZ_NATIVE_DIR/build.log" 2>&1 || {
    cat "$UDORIZ_NATIVE_DIR/build.log" >&2
    rm -f "$started.t"
    udoriz_log "native build failed"
    return 1
  }
  udoriz_stamp "$stamp" "$started" native/udoriz-av
  UDORIZ_NATIVE_REBUILT=1
}

UDORIZ_DOTNET_INPUTS=(Udoriz.sln Directory.Build.props Directory.Build.targets Directory.Packages.props
  global.json NuGet.config nuget.config src tests bench)

udoriz_build_dotnet() {
  local stamp="$UDORIZ_BUILD_DIR/dotnet-$UDORIZ_CONFIGURATION.stamp"
  local -a inputs=()
  local f
  for f in "${UDORIZ_DOTNET_INPUTS[@]}"; do [[ -e "$UDORIZ_ROOT/$f" ]] && inputs+=("$f"); done
  # The stamp alone is not enough: "dotnet clean" removes the output, not it.
  if [[ -z "${UDORIZ_FORCE:-}" && -z "$UDORIZ_NATIVE_REBUILT" && -n "$(udoriz_dll)" ]] &&
    ! udoriz_stale "$stamp" "${inputs[@]}"; then
    return 0
  fi
  udoriz_log "building Udoriz.sln ($UDORIZ_CONFIGURATION)"
  mkdir -p "$UDORIZ_BUILD_DIR"
  local started="$stamp.new"
  touch "$started.t"
  local log="$UDORIZ_BUILD_DIR/dotnet-build.log"
  # The CLI repeats every message in its summary: show each line once.
  if ! (cd "$UDORIZ_ROOT" && dotnet build Udoriz.sln -c "$UDORIZ_CONFIGURATION" -v q -nologo -tl:off) >"$log" 2>&1; then
    rm -f "$started.t"
    grep -E ': (error|warning) ' "$log" | awk '!seen[$0]++' >&2 || cat "$log" >&2
    udoriz_log ".NET build failed (full output in .build/dotnet-build.log)"
    return 1
  fi
  grep -E ': warning ' "$log" | awk '!seen[$0]++' >&2 || true
  udoriz_stamp "$stamp" "$started" "${inputs[@]}"
}

# Path of the udoriz.dll to run, empty when there is none: the ReadyToRun copy
# (udoriz_publish) when it is there, else the build's.
udoriz_dll() {
  local published="$UDORIZ_BUILD_DIR/app-$UDORIZ_CONFIGURATION/udoriz.dll"
  if [[ -f "$published" ]]; then echo "$published"; return 0; fi
  find "$UDORIZ_ROOT/src/Udoriz/bin/$UDORIZ_CONFIGURATION" -maxdepth 3 -name udoriz.dll -print -quit 2>/dev/null
}

# The runtime identifier of this machine, for ReadyToRun code.
udoriz_rid() {
  case "$(uname -m)" in
    x86_64) echo linux-x64 ;;
    aarch64 | arm64) echo linux-arm64 ;;
    *) return 1 ;;
  esac
}

# Compiles a project ahead of time (ReadyToRun) into a folder, again when the
# sources changed: it starts faster than code the JIT compiles as it goes. A
# failure (no runtime pack to be had) is told and leaves nothing behind, so
# the plain build runs instead.
#   udoriz_publish PROJECT FOLDER
udoriz_publish() {
  local project="$1" out="$2" rid
  rid="$(udoriz_rid)" || return 0
  local stamp="$out.stamp" log="$UDORIZ_BUILD_DIR/dotnet-publish.log"
  local -a inputs=()
  local f
  for f in "${UDORIZ_DOTNET_INPUTS[@]}"; do [[ -e "$UDORIZ_ROOT/$f" ]] && inputs+=("$f"); done
  if [[ -z "${UDORIZ_FORCE:-}" && -n "$(find "$out" -maxdepth 1 -name '*.dll' -print -quit 2>/dev/null)" ]] &&
    ! udoriz_stale "$stamp" "${inputs[@]}"; then
    return 0
  fi
  udoriz_log "compiling $project ahead of time (ReadyToRun)"
  local started="$stamp.new"
  touch "$started.t"
  if ! (cd "$UDORIZ_ROOT" && dotnet publish "$project" -c "$UDORIZ_CONFIGURATION" -r "$rid" --self-contained false \
    -p:PublishReadyToRun=true -o "$out" -v q -nologo -tl:off) >"$log" 2>&1; then
    rm -rf "$out" "$started.t"
    udoriz_log "ReadyToRun compile of $project failed (see .build/dotnet-publish.log); the plain build runs"
    return 0
  fi
  udoriz_stamp "$stamp" "$started" "${inputs[@]}"
}

# A 10 s side-by-side clip (red "L" | blue "R") and its subtitles, made once.
make_sample() {
  local dir="$UDORIZ_SAMPLE_DIR" base="udoriz-sample-sbs"
  [[ -f "$dir/$base.mp4" && -f "$dir/$base.srt" ]] && return 0
  command -v ffmpeg >/dev/null || return 0
  mkdir -p "$dir" || return 0
  local tmp="$dir/.$base.$$"

  if [[ ! -f "$dir/$base.srt" ]]; then
    cat >"$tmp.srt" <<'EOF'
1
00:00:01,000 --> 00:00:03,500
Udoriz sample: left eye red, right eye blue

2
00:00:04,000 --> 00:00:06,500
<i>Side by side</i>, 1280 × 360

3
00:00:07,000 --> 00:00:09,500
<b>L</b> on the left, <b>R</b> on the right
EOF
    mv -f "$tmp.srt" "$dir/$base.srt"
  fi
  [[ -f "$dir/$base.mp4" ]] && return 0

  local font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
  [[ -f "$font" ]] || font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
  local text=""
  if [[ -f "$font" ]] && ffmpeg -nostdin -hide_banner -filters 2>/dev/null | grep -w drawtext >/dev/null; then
    text="drawtext=fontfile=$font:fontsize=240:fontcolor=white:x=(w-text_w)/2:y=(h-text_h)/2"
  fi
  local -a video_filters=()
  [[ -n "$text" ]] && video_filters+=("[0:v]$text:text=L[l];[1:v]$text:text=R[r];[l][r]hstack=inputs=2[v]")
  video_filters+=("[0:v][1:v]hstack=inputs=2[v]")
  local graph
  for graph in "${video_filters[@]}"; do
    if ffmpeg -nostdin -hide_banner -loglevel error -y \
      -f lavfi -i color=c=red:s=640x360:r=30:d=10 \
      -f lavfi -i color=c=blue:s=640x360:r=30:d=10 \
      -f lavfi -i sine=frequency=440:sample_rate=48000:duration=10 \
      -filter_complex "$graph" -map '[v]' -map 2:a \
      -c:v libx264 -preset veryfast -pix_fmt yuv420p -c:a aac -b:a 96k \
      -movflags +faststart -f mp4 "$tmp.mp4" 2>"$tmp.log"; then
      mv -f "$tmp.mp4" "$dir/$base.mp4"
      rm -f "$tmp.log"
      return 0
    fi
  done
  udoriz_log "could not make the sample clip: $(tail -n 1 "$tmp.log" 2>/dev/null)"
  rm -f "$tmp.mp4" "$tmp.log"
  return 0
}

# Runs in a subshell so that neither options nor an early exit reach the
# caller; every step checks itself, since errexit is off under "if" or "||".
udoriz_setup() (
  set -uo pipefail
  [[ "${1:-}" == "--force" ]] && export UDORIZ_FORCE=1
  mkdir -p "$UDORIZ_BUILD_DIR" || exit 1
  # One set-up at a time when test.sh and udoriz.sh start together, taken
  # before apt-get so that two installs do not fight over the dpkg lock.
  if command -v flock >/dev/null; then
    exec 9>"$UDORIZ_BUILD_DIR/setup.lock" && flock 9 || exit 1
  fi
  udoriz_check_packages || exit 1
  udoriz_check_dotnet || exit 1
  # The sample first: it is useful even while the code does not build.
  [[ -n "${UDORIZ_NO_SAMPLE:-}" ]] || make_sample
  udoriz_build_native || exit 1
  udoriz_build_dotnet || exit 1
  # The program that udoriz.sh starts (UDORIZ_PUBLISH_APP), compiled ahead of time.
  if [[ -n "${UDORIZ_PUBLISH_APP:-}" ]]; then
    udoriz_publish src/Udoriz/Udoriz.csproj "$UDORIZ_BUILD_DIR/app-$UDORIZ_CONFIGURATION"
  fi
)

if [[ "${BASH_SOURCE[0]}" == "$0" ]]; then
  udoriz_setup "$@"
  exit $?
elif [[ -z "${UDORIZ_SETUP_NO_RUN:-}" ]]; then
  udoriz_setup
fi
