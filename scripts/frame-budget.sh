#!/usr/bin/env bash
# frame-budget.sh — draws every level in play and the renderer's fixed budget scene under one virtual display,
# and prints each level's frame time p95 against the budget scene's (at most 1.5x) and its bytes per frame in
# steady play (the second half of the run, which must be 0).
#   scripts/frame-budget.sh [FRAMES] [LEVEL...]      (default 600 frames, levels 1-20)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=($(seq 1 20))

dotnet build -c Release src/Quorvale.Desktop -v q -nologo >/dev/null
bin=src/Quorvale.Desktop/bin/Release/net10.0/Quorvale.Desktop
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# One display for the whole session, so every run draws on the same server.
run_all() {
    run() { "$bin" --data-dir "$data" --frames "$frames" "$@" 2>&1 | grep '^frames:' || echo "frames: failed"; }
    echo "stress $(run --scene RenderStress)"
    for n in "${levels[@]}"; do echo "level_$n $(run --level "$n" --play)"; done
    # The budget scene again at the end: a machine that got busier shows as a gap between the two.
    echo "stress_end $(run --scene RenderStress)"
}
export -f run_all
export bin data frames
out=$(xvfb-run -a -s "-screen 0 1280x720x24" bash -c "levels=(${levels[*]}); $(declare -f run_all); run_all")

awk '
function p95(s) { if (match(s, /p95 [0-9.]+/)) return substr(s, RSTART + 4, RLENGTH - 4) + 0; return -1 }
function half(s) { if (match(s, /\([0-9na\/]+ over/)) { v = substr(s, RSTART + 1, RLENGTH - 6); return v } return "?" }
$1 == "stress" { base = p95($0); printf "frame_budget.stress_p95_ms: %.2f\n", base; next }
$1 == "stress_end" { printf "frame_budget.stress_end_p95_ms: %.2f\n", p95($0); next }
{
    p = p95($0); h = half($0); r = base > 0 && p >= 0 ? p / base : 99
    ok = (p >= 0 && r <= 1.5 && h == "0") ? "ok" : "OVER"
    if (ok != "ok") bad++
    printf "frame_budget.%s: p95_ms=%.2f ratio=%.2f steady_B_per_frame=%s %s\n", $1, p, r, h, ok
}
END { printf "frame_budget.over: %d\n", bad + 0 }
' <<<"$out"
