#!/usr/bin/env bash
# Long headless matches, checked: every level and seed given, with the default settings and with 64 bots a
# side, at most JOBS at a time. Each match's report and output go to OUT; the summary counts the checks that
# failed and the matches won per level (at least three of five seeds should find a winner).
#
#   bench/soak.sh [-m MINUTES] [-j JOBS] [-o OUT] [-l "island dustbowl"] [-s "1 2 3 4 5"] [-b "default 64"]
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=30 jobs=3 out=/tmp/skirmish-soak levels="island dustbowl" seeds="1 2 3 4 5" bots="default 64"
while getopts "m:j:o:l:s:b:" opt; do
  case $opt in
    m) minutes=$OPTARG ;; j) jobs=$OPTARG ;; o) out=$OPTARG ;;
    l) levels=$OPTARG ;; s) seeds=$OPTARG ;; b) bots=$OPTARG ;;
    *) sed -n 2,6p "$0"; exit 2 ;;
  esac
done
mkdir -p "$out/config"
# Default settings: the stored options of whoever runs this stay out of the matches.
export SKIRMISH_CONFIG_DIR=$out/config
dotnet build bench/Skirmish.Bench -c Release -v quiet -nologo >/dev/null
bench=bench/Skirmish.Bench/bin/Release/net10.0/Skirmish.Bench.dll

runs=()
for level in $levels; do for seed in $seeds; do for b in $bots; do runs+=("$level $seed $b"); done; done; done
printf '%s\n' "${runs[@]}" | xargs -P "$jobs" -L 1 bash -c '
  level=$0 seed=$1 b=$2 name="$0-$1-$2"
  extra=(); [ "$b" != default ] && extra=(--bots "$b")
  dotnet "'"$bench"'" soak --level "$level" --seed "$seed" --minutes "'"$minutes"'" "${extra[@]}" \
    --report "'"$out"'/$name.json" >"'"$out"'/$name.txt" 2>&1
  echo "$name: exit $? ($(grep -c ^FAIL "'"$out"'/$name.txt") failed checks)"' || true

echo "--- summary ($out)"
failed=0
for f in "$out"/*.txt; do
  if grep -q ^FAIL "$f" || ! grep -q '^soak.winner' "$f"; then failed=$((failed + 1)); echo "$(basename "$f" .txt):"; grep ^FAIL "$f" || tail -3 "$f"; fi
done
for level in $levels; do for b in $bots; do
  won=$(cat "$out"/"$level"-*-"$b".txt 2>/dev/null | grep -c '^soak.winner: \(blue\|red\)' || true)
  echo "$level, $b: $won of $(echo $seeds | wc -w) matches won; real seconds: $(grep -h ^soak.realSeconds "$out"/"$level"-*-"$b".txt | awk '{printf "%s ", $2}')"
done; done
echo "$failed matches with failed checks"
[ "$failed" = 0 ]
