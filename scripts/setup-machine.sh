# Sourced by ./run, ./run-tests and the tool launchers: installs Debian packages, builds quietly when sources changed.
# The caller sets PINWHEEL_ROOT to the repository and stays in its own folder, so relative paths stay the user's.

# What building and running the app needs: a C compiler for the Lua runtime's native helper, GL (software GL and a
# virtual X server where there is no display), Latin and CJK fonts.
RUN_PACKAGES=(gcc libc6-dev xvfb xauth libgl1-mesa-dri fonts-droid-fallback fonts-dejavu-core)
# What the tests need on top: the ALSA library for the sound tests, sox for test clips, cjpeg for JPEG fixtures,
# nginx as the reference server, unzip as the reference extractor, python3 for the summary; curl, love and sqlite3
# are the peers the benchmarks run beside.
TEST_PACKAGES=(alsa-utils sox libjpeg-turbo-progs nginx-light unzip python3 curl love sqlite3)

# ensure_packages NAME...: installs the ones that are missing (as root, or with sudo).
ensure_packages() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "installing: ${missing[*]}" >&2
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null \
    || echo "warning: could not install ${missing[*]}; what needs them will fail" >&2
}

# build_if_changed PROJECT CONFIG: builds PROJECT (a folder under src/) when anything under src/ or the build files
# changed since its last good build; quiet unless the build fails, when its output is shown.
build_if_changed() {
  local project="$1" config="$2"
  run_if_sources_changed "$(basename "$project").$config" "build of src/$project" \
    dotnet build "$PINWHEEL_ROOT/src/$project" -c "$config" -nologo -v q -clp:NoSummary
}

# publish_if_changed PROJECT OUT: publishes PROJECT in Release into OUT when anything under src/ changed since the last
# good publish; on x64 and arm64 self-contained and precompiled for the machine in the mode PINWHEEL_PUBLISH_MODE names
# (default below; the modes are described in src/App.Desktop's project file), elsewhere plain. The runtime and compiler
# packs come from NuGet on the first publish. OUT holds the app's launcher "pinwheel" (see ./run).
PINWHEEL_DEFAULT_PUBLISH_MODE=firstframe
publish_if_changed() {
  local project="$1" out="$2" precompiled=() mode=plain
  case "$(uname -m)" in
    x86_64) precompiled=(-r linux-x64) ;;
    aarch64) precompiled=(-r linux-arm64) ;;
  esac
  if [ ${#precompiled[@]} -gt 0 ]; then
    mode="${PINWHEEL_PUBLISH_MODE:-$PINWHEEL_DEFAULT_PUBLISH_MODE}"
    precompiled+=(--self-contained true "-p:PublishMode=$mode")
  fi
  # OUT says which mode made it ("publish-mode"): an app made another way is made again, even when that mode's own last
  # publish is newer than the sources. Each mode builds in its own folders (see the project file) and publishes into a
  # fresh folder that replaces OUT only when it succeeded, so no file of another mode stays behind and a failed publish
  # leaves the last good app.
  local stamp="$(basename "$project").publish"
  [ "$(cat "$out/publish-mode" 2>/dev/null)" = "$mode" ] || rm -f "$PINWHEEL_ROOT/.artifacts/built/$stamp"
  run_if_sources_changed "$stamp" "publish of src/$project" \
    publish_fresh "$out" "$mode" dotnet publish "$PINWHEEL_ROOT/src/$project" -c Release "${precompiled[@]}" -o "$out.new" -nologo -v q -clp:NoSummary
}

# publish_fresh OUT MODE COMMAND...: runs COMMAND, which publishes into OUT.new, and puts OUT.new, marked with MODE, in
# OUT's place when it did.
publish_fresh() {
  local out="$1" mode="$2"
  shift 2
  rm -rf "$out.new"
  "$@" || return 1
  [ -e "$out.new/pinwheel" ] || { echo "the publish left no launcher in $out.new" >&2; return 1; }
  echo "$mode" >"$out.new/publish-mode"
  rm -rf "$out" && mv "$out.new" "$out"
}

# run_if_sources_changed STAMP WHAT COMMAND...: runs COMMAND when anything under src/ or the build files is newer than
# STAMP's last good run; quiet unless it fails, when its output is shown.
run_if_sources_changed() {
  local stamp="$PINWHEEL_ROOT/.artifacts/built/$1" what="$2"
  shift 2
  if [ -f "$stamp" ] && [ -z "$(find "$PINWHEEL_ROOT/src" "$PINWHEEL_ROOT/Directory.Build.props" -newer "$stamp" \
      -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit 2>/dev/null)" ]; then
    return 0
  fi
  mkdir -p "$(dirname "$stamp")"
  local log
  log=$(mktemp)
  # The stamp's time is the run's start, so a file saved during the build still counts as changed.
  touch "$stamp.new"
  if ! "$@" >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log" "$stamp.new"
    echo "$what failed" >&2
    return 1
  fi
  rm -f "$log"
  mv "$stamp.new" "$stamp"
}

# ALSA's null device, so sound code runs on machines without a sound card.
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-$PINWHEEL_ROOT/scripts/alsa-null.conf}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
