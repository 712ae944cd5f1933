#!/usr/bin/env bash
# Runs benchmarks in turn on an earlier commit and on the working tree, so that both see the same
# machine. On a shared machine one run's mean can swing by half from one minute to the next; the
# ratio of neighbouring runs is what a change can be judged by.
# usage: scripts/bench-pair.sh <commit> [filter] [pairs]
set -euo pipefail
base=${1:?usage: scripts/bench-pair.sh <commit> [filter] [pairs]}
filter=${2:-*ShotBenchmarks*}
pairs=${3:-6}
root=$(git rev-parse --show-toplevel)
tmp=$(mktemp -d)
wt=$tmp/base
git -C "$root" worktree add --detach "$wt" "$base" >/dev/null
trap 'git -C "$root" worktree remove --force "$wt"; rm -rf "$tmp"' EXIT

for d in "$wt" "$root"; do
  dotnet build -c Release "$d/benchmarks/Velmora.Benchmarks" >"$tmp/build.log" 2>&1 \
    || { echo "bench-pair: the build in $d failed:"; tail -20 "$tmp/build.log"; exit 1; }
done

# prints "Name=Mean" for each row of the summary table
means() {
  (cd "$1" && dotnet run -c Release --no-build --project benchmarks/Velmora.Benchmarks -- --filter "$filter" 2>&1) \
    | awk -F'|' '/^\| / && $2 !~ /Method/ && $2 !~ /^ *-/ { gsub(/^ +| +$/, "", $2); gsub(/^ +| +$/, "", $3); printf "%s=%s  ", $2, $3 } END { print "" }'
}

for i in $(seq 1 "$pairs"); do
  echo "$i base $(means "$wt")"
  echo "$i head $(means "$root")"
done
