#!/usr/bin/env bash
# Records what the game sends to the sound card with SDL's disk audio driver (no sound card, display or
# Xvfb needed: the offscreen video driver) and says how loud each stretch is, for the menu and for a
# one-minute all-bot match. It fails (exit 1) when a capture is silent or has a silent stretch of more
# than MAX_SILENT_SECONDS (2 by default).
#   bench/audio-capture.sh [OUT_DIR] [MATCH_SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-$(mktemp -d /tmp/keepshot-audio.XXXXXX)}"
match_seconds="${2:-60}"
max_silent="${MAX_SILENT_SECONDS:-2}"
mkdir -p "$out"
dotnet build -c Release -v q -nologo src/Keepshot.Desktop >/dev/null

# The disk driver takes the mixed output at the pace of a real device, so a capture lasts as long as the
# game runs; it is ended by SIGTERM, which quits the game as closing its window does (SIGINT would do the
# same, but a script started in the background has it ignored).
game=src/Keepshot.Desktop/bin/Release/net10.0/Keepshot.Desktop
run_for() { # name, seconds, game options...
  local name="$1" seconds="$2"; shift 2
  rm -rf "$out/data-$name" "$out/$name.raw"
  SDL_VIDEO_DRIVER=offscreen SDL_RENDER_DRIVER=software SDL_AUDIO_DRIVER=disk SDL_AUDIO_DISK_OUTPUT_FILE="$out/$name.raw" \
    timeout "$seconds" "$game" --data-dir "$out/data-$name" --seed 7 --width 960 --height 540 "$@" >"$out/$name.log" 2>&1 || true
}

run_for menu 12 --scene Menu
run_for match "$match_seconds" --scene Match2 --bots

python3 - "$out" "$max_silent" <<'PY'
import math, struct, sys
out, max_silent = sys.argv[1], float(sys.argv[2])
rate, channels, window = 44100, 2, 0.5  # the disk driver writes signed 16-bit stereo at 44.1 kHz
failed = False
for name in ("menu", "match"):
    data = open(f"{out}/{name}.raw", "rb").read()
    n = len(data) // 2
    samples = [v / 32768.0 for v in struct.unpack(f"<{n}h", data[: n * 2])]
    per = int(rate * channels * window)
    levels = []
    for i in range(0, n - per + 1, per):
        chunk = samples[i : i + per]
        rms = math.sqrt(sum(v * v for v in chunk) / per)
        levels.append(20 * math.log10(rms) if rms > 0 else -200.0)
    seconds = n / rate / channels
    silent = [l < -60 for l in levels]
    longest = run = 0
    for s in silent:
        run = run + 1 if s else 0
        longest = max(longest, run)
    peak = max((abs(v) for v in samples), default=0.0)
    loud = sorted(levels)
    median = loud[len(loud) // 2] if loud else -200.0
    print(f"{name}: {seconds:.1f} s captured, median level {median:.1f} dBFS, peak {peak:.2f}, "
          f"{sum(silent)} of {len(levels)} half-seconds below -60 dBFS, longest silence {longest * window:.1f} s")
    if not levels or sum(silent) == len(levels) or longest * window > max_silent:
        failed = True
sys.exit(1 if failed else 0)
PY
