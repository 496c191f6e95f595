# Sourced by ./play and ./test: build only when something under the source folders changed since the last
# good build, so a start with nothing to build costs a file scan instead of a whole `dotnet build`.

# build_when_changed STAMP OUTPUT TARGET FOLDER... [-- BUILD-OPTION...]
#   Builds TARGET (Release) unless OUTPUT and STAMP exist and no file or folder under the FOLDERs (build
#   output aside) nor any of the repository's build files is newer than STAMP. Prints one line before a build,
#   naming BUILD_NAME (default "Dip & Dye").
build_when_changed() {
  local stamp=$1 output=$2 target=$3
  shift 3
  local folders=() options=()
  while [ $# -gt 0 ] && [ "$1" != "--" ]; do folders+=("$1"); shift; done
  [ "${1:-}" = "--" ] && shift
  options=("$@")

  if up_to_date "$stamp" "$output" "${folders[@]}"; then
    return 0
  fi

  # Two starts at once build once: the second waits for the first, then finds the build done. The build runs
  # in a subshell that holds the lock, so the lock is gone before the caller execs the game.
  mkdir -p "$(dirname "$stamp")"
  (
    exec {lock}>"$stamp.lock"
    flock "$lock"
    up_to_date "$stamp" "$output" "${folders[@]}" || build_now
  )
}

up_to_date() {
  local stamp=$1 output=$2
  shift 2
  [ -e "$output" ] && [ -e "$stamp" ] && ! sources_newer_than "$stamp" "$@"
}

# The build itself, with build_when_changed's stamp, target, folders and options.
build_now() {
  local last=""
  [ -s "$stamp" ] && last="$(head -c 16 "$stamp" | tr -cd '0-9')"
  if [ -n "$last" ]; then
    echo "building ${BUILD_NAME:-Dip & Dye} (sources changed; the last build took about ${last} s)..." >&2
  else
    echo "building ${BUILD_NAME:-Dip & Dye} for the first time (about a minute; later starts are instant)..." >&2
  fi

  # A first build makes bin/ and obj/ beside each project, which changes the project folder's time; make them
  # before the start time is taken, or the next start would take that for a change and build again.
  local project
  while IFS= read -r project; do
    mkdir -p "$(dirname "$project")/bin" "$(dirname "$project")/obj"
  done < <(find "${folders[@]}" \( -name bin -o -name obj \) -prune -o -name '*.csproj' -print 2>/dev/null)

  # The stamp carries the time the build started, so an edit made while it runs still counts next time.
  local started next="$stamp.next" log
  started=$(date +%s)
  : >"$next"
  log="$(mktemp)"
  if ! dotnet build "$target" -c Release -nologo -v quiet "${options[@]}" >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log" "$next"
    return 1
  fi
  rm -f "$log"
  touch -r "$next" "$next.time"
  echo $(( $(date +%s) - started )) >"$next"
  touch -r "$next.time" "$next"
  rm -f "$next.time"
  mv -f "$next" "$stamp"
}

# True when anything under the folders, or a build file at the repository's root, is newer than FILE.
# Folders count too: adding, removing or renaming a file changes its folder's time.
sources_newer_than() {
  local file=$1 root
  shift
  root="$(dirname "$(dirname "${BASH_SOURCE[0]}")")"
  local roots=()
  for f in Directory.Build.props Directory.Packages.props global.json DipDye.slnx .editorconfig; do
    [ -e "$root/$f" ] && roots+=("$root/$f")
  done
  [ -n "$(find "${roots[@]}" "$@" \( -name bin -o -name obj -o -name TestResults -o -name BenchmarkDotNet.Artifacts \) -prune -o -newer "$file" -print -quit 2>/dev/null)" ]
}
