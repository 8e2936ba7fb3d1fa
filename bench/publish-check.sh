#!/usr/bin/env bash
# Publishes the game four ways (the normal JIT build, a trimmed self-contained build, a native-AOT build and the
# linux-x64 package its publish profile makes),
# plays the same seeded runs in each under Xvfb at a fixed step and compares the screenshots byte for byte.
# A difference means a build plays or draws differently: the generated component tables are missing something,
# the trimmer removed code that runs, or floating-point work depends on the instruction set.
#   bench/publish-check.sh [FRAMES]      (600 by default; needs xvfb-run and, for the native build, clang)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The native compiler looks for `clang`; Debian names it with its version.
cc=()
if ! command -v clang >/dev/null; then
  found=$(compgen -c clang- | grep -E '^clang-[0-9]+$' | sort -V | tail -1 || true)
  [ -n "$found" ] && cc=(-p:CppCompilerAndLinker="$found")
fi

publish() { # name, extra publish switches...
  local name=$1; shift
  dotnet publish src/Keepshot.Desktop -c Release -r linux-x64 -nologo -v q -o "$work/$name" "$@" >"$work/$name.publish.log" 2>&1 ||
    { cat "$work/$name.publish.log"; echo "publish $name failed"; exit 1; }
}
program() { # the ELF program among the published files (its name follows the project's assembly name)
  local f
  for f in "$work/$1"/*; do
    [[ -f $f && -x $f && $f != *.so && $f != *.dbg && $(basename "$f") != createdump ]] || continue # the runtime's dump tool is an ELF program too
    [ "$(od -An -c -N4 "$f" | tr -d ' ')" = '177ELF' ] && { echo "$f"; return; }
  done
  echo "no program in $1" >&2; exit 1
}

publish jit --self-contained false
publish trimmed --self-contained true -p:PublishTrimmed=true
publish native -p:PublishAot=true "${cc[@]}"
publish package -p:PublishProfile=linux-x64 # the shipped package: self-contained, ReadyToRun

failed=0
for scene in Menu Match4 Match6; do
  for build in jit trimmed native package; do
    SDL_AUDIO_DRIVER=dummy xvfb-run -a -s "-screen 0 1920x1080x24" "$(program $build)" --scene "$scene" --seed 5 \
      --fixed-step --bots --frames "$frames" --data-dir "$work/data-$scene-$build" \
      --screenshot "$work/$scene-$build.png" >"$work/$scene-$build.log" 2>&1 ||
      { echo "$scene ($build) exited with an error:"; tail -5 "$work/$scene-$build.log"; failed=1; }
  done
  for build in trimmed native package; do
    if cmp -s "$work/$scene-jit.png" "$work/$scene-$build.png"; then
      echo "$scene: $build build draws the same picture as the JIT build"
    else
      echo "$scene: $build build DIFFERS from the JIT build"; failed=1
    fi
  done
done
du -sh "$work/jit" "$work/trimmed" "$work/native" "$work/package" | sed 's|'"$work"'/||'
exit $failed
