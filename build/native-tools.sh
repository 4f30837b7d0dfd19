# Sourced by build/release.sh, build/native-smoke.sh and build/startup-bench.sh: what the
# ahead-of-time Linux build needs, and publishing without warnings.

# The native compiler links with clang and zlib. Installs them from Debian when run as root, else says
# what to install and fails. A versioned clang alone (clang-14) will do: NATIVE_LINKER names it.
NATIVE_LINKER=clang
ensure_native_tools() {
  local need=()
  if ! command -v clang >/dev/null 2>&1; then
    NATIVE_LINKER=$(compgen -c clang- | grep -E '^clang-[0-9]+$' | sort -t- -k2 -n | tail -n 1 || true)
    [ -n "$NATIVE_LINKER" ] || need+=(clang)
  fi
  [ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
  [ ${#need[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -ne 0 ]; then
    echo "The native build needs: ${need[*]} (as root: apt-get install ${need[*]})" >&2
    return 1
  fi
  echo "Installing: ${need[*]}"
  DEBIAN_FRONTEND=noninteractive apt-get update -q
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${need[@]}"
  if command -v clang >/dev/null 2>&1; then NATIVE_LINKER=clang; fi
}

# publish_game OUT_DIR LOG RID [dotnet publish arguments...]: publishes the game, keeping the whole
# output in LOG, and fails on any warning (the compiler's and the trimming or AOT analysers').
publish_game() {
  local out=$1 log=$2 rid=$3
  shift 3
  rm -rf "$out"
  if ! dotnet publish src/PumpWash.Desktop/PumpWash.Desktop.csproj -c Release -r "$rid" -o "$out" -nologo "$@" >"$log" 2>&1; then
    grep -E '(error|warning) [A-Z]+[0-9]+:' "$log" | sort -u >&2 || tail -20 "$log" >&2
    echo "Publishing for $rid failed; the whole output is in $log" >&2
    return 1
  fi
  if grep -qE 'warning [A-Z]+[0-9]+:' "$log"; then
    grep -E 'warning [A-Z]+[0-9]+:' "$log" | sort -u >&2
    echo "Publishing for $rid gave warnings; the whole output is in $log" >&2
    return 1
  fi
  rm -f "$out"/*.pdb "$out"/*.dbg
}

# The Linux build, compiled ahead of time: one executable beside the window library.
publish_native() {
  publish_game "$1" "$2" linux-x64 -p:PublishAot=true -p:CppCompilerAndLinker="$NATIVE_LINKER" "${@:3}"
}
