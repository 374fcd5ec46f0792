# Sourced by ./run and ./run-tests: installs the Debian packages the app and the tests need.
PACKAGES=(xvfb xauth libgl1-mesa-dri mesa-utils fonts-droid-fallback fonts-dejavu-core alsa-utils sox libjpeg-turbo-progs curl nginx-light love python3 unzip sqlite3)

ensure_packages() {
  local missing=()
  for p in "${PACKAGES[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "installing: ${missing[*]}"
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null \
    || echo "warning: could not install ${missing[*]}; tests that need them will fail"
}

# ALSA's null device, so sound code runs on machines without a sound card.
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-$(pwd)/scripts/alsa-null.conf}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
