#!/usr/bin/env bash
# Kills during saves: N rounds of the built-in player on one data folder, each killed with SIGKILL, half at a
# random moment and half right after a temp file appears (the save's on most rounds, any file's on the rest).
# After each kill the save must read back whole, nothing may have been set aside as unreadable, and no value
# the last completed write held may be lost (every count and best only grows). The next round starts on what
# the kill left, so every other file (boards, cloud copy, sound cache) is read back too.
#   scripts/kill-during-save.sh N     (CI runs 20)
# KILL_SEED sets the random choices (default: the time); KILL_KEEP=1 keeps the data folder; KILL_VERBOSE=1
# prints each round.
set -euo pipefail
cd "$(dirname "$0")/.."

rounds="${1:-}"
if ! [[ "$rounds" =~ ^[1-9][0-9]*$ ]]; then
  echo "usage: scripts/kill-during-save.sh N" >&2
  exit 2
fi
seed="${KILL_SEED:-$(date +%s)}"
RANDOM=$((seed % 32768))

dotnet build src/Dashblade -c Release -nologo -v q >/dev/null
game=src/Dashblade/bin/Release/net10.0/Dashblade
work="$(mktemp -d)"
data="$work/data"
mkdir -p "$data" "$work/seen"
cleanup() { [ "${KILL_KEEP:-}" = 1 ] && echo "kill-during-save: kept $work" || rm -rf "$work"; }
trap cleanup EXIT

# Counts and bests the game only ever raises (souls go down when spent, settings when changed).
grows="LevelProgress1 LevelProgress2 LevelProgress3 LevelProgress4 LevelProgress5 LevelProgress6 LevelProgress7 LevelProgress8 LevelProgress9 LevelProgress10 HighestKS TotalPlays"

# The saved values of a folder as "key value" lines; fails when the save is there but unreadable.
values() { # folder
  local out err
  err="$work/print-save.err"
  out="$("$game" --print-save --data-dir "$1" 2>"$err")" || return 1
  [ ! -s "$err" ] || { cat "$err" >&2; return 1; }
  tr -d '{}"' <<<"$out" | tr ',' '\n' | sed 's/:/ /' | grep -v '^$' || true
}
value() { awk -v k="$2" '$1 == k { print $2 }' <<<"$1"; }

# Every value that only grows is at least what it was in "before"; prints what fell.
fell() { # before, after
  local k a b
  for k in $grows; do
    b="$(value "$1" "$k")"; a="$(value "$2" "$k")"
    [ -n "$b" ] || continue
    if [ -z "$a" ] || awk -v a="$a" -v b="$b" 'BEGIN { exit !(a < b) }'; then echo "$k $b -> ${a:-missing}"; fi
  done
}

stamp() { stat -c '%i %Y %s' "$data/save.dat" 2>/dev/null || true; }

fail=0
writes=0 at_temp=0 at_random=0 in_sound_cache=0
previous=""
for ((i = 1; i <= rounds; i++)); do
  level=$((1 + RANDOM % 10))
  # The first round on the empty folder writes the sound cache first: it is killed right there.
  [ "$i" = 1 ] && how="temp soundcache" || case $((i % 4)) in
    1 | 3) how=random ;;
    2) how="temp save.dat" ;;
    0) how="temp any" ;;
  esac
  # Waiting for a temp file wants a round that keeps writing: endless rounds end and start again, while a
  # passed trial waits on its panel.
  [ "$how" = random ] || [ "$how" = "temp soundcache" ] || level=10
  log="$work/round$i.log"
  DASHBLADE_SOAK=1 DASHBLADE_NO_SOUND=1 "$game" --level "$level" --headless --autoplay --seed "$i" \
    --data-dir "$data" --seconds 100000 --verbose >/dev/null 2>"$log" &
  pid=$!
  # Watch the save while the round runs: each whole file seen is copied aside (a copy opened before a
  # rename still reads the old file whole), so the last completed write is known.
  last_stamp="$(stamp)"
  rm -rf "$work/seen"; mkdir -p "$work/seen"
  [ -e "$data/save.dat" ] && cp "$data/save.dat" "$work/seen/save.dat" 2>/dev/null || true
  deadline=$((SECONDS + 8))
  if [ "$how" = random ]; then
    # tenths of a second: 0.2 to 6.0
    until_ms=$(( (2 + RANDOM % 59) * 100 ))
    start_ns=$(date +%s%N)
  fi
  hit=""
  # Later saves carry more than the first one of a start: some rounds wait for the second or third.
  skip=$((RANDOM % 3))
  [ "$how" = "temp soundcache" ] && skip=0
  declare -A known=()
  shopt -s nullglob
  for t in "$data"/*.tmp "$data"/cloud/*.tmp; do known[$t]=1; done
  shopt -u nullglob
  while kill -0 "$pid" 2>/dev/null; do
    s="$(stamp)"
    if [ "$s" != "$last_stamp" ] && [ -n "$s" ]; then
      cp "$data/save.dat" "$work/seen/save.dat" 2>/dev/null && { last_stamp="$s"; writes=$((writes + 1)); }
    fi
    if [ "$how" = random ]; then
      [ $(( ($(date +%s%N) - start_ns) / 1000000 )) -ge "$until_ms" ] && break
    else
      shopt -s nullglob
      case "$how" in
        "temp save.dat") temps=("$data"/save.dat.*.tmp) ;;
        "temp soundcache") temps=("$data"/soundcache-*.tmp) ;;
        *) temps=("$data"/*.tmp "$data"/cloud/*.tmp) ;;
      esac
      shopt -u nullglob
      # A temp a kill left behind stays until the next write sweeps it: only a new one counts.
      for t in "${temps[@]}"; do
        [ -z "${known[$t]:-}" ] || continue
        known[$t]=1
        if [ "$skip" -gt 0 ]; then skip=$((skip - 1)); else hit="${t##*/}"; fi
      done
      [ -z "$hit" ] || break
    fi
    [ "$SECONDS" -lt "$deadline" ] || break
  done
  kill -KILL "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  if [ "$how" = random ]; then at_random=$((at_random + 1)); what="at ${until_ms} ms";
  elif [ -n "$hit" ]; then at_temp=$((at_temp + 1)); what="right after $hit appeared"; [[ "$hit" == soundcache* ]] && in_sound_cache=$((in_sound_cache + 1));
  else what="after 8 s with no new temp file"; fi

  [ "${KILL_VERBOSE:-}" = 1 ] && echo "round $i: level $level, killed $what"
  problems=()
  if ! now="$(values "$data")"; then problems+=("the save does not read back"); now=""; fi
  if [ -e "$work/seen/save.dat" ]; then
    mkdir -p "$work/last" && cp "$work/seen/save.dat" "$work/last/save.dat"
    if seen="$(values "$work/last")"; then
      lost="$(fell "$seen" "$now")"
      [ -z "$lost" ] || problems+=("values of the last completed write lost: $(tr '\n' ';' <<<"$lost")")
    else
      problems+=("a completed write did not read back")
    fi
  fi
  lost="$(fell "$previous" "$now")"
  [ -z "$lost" ] || problems+=("values from before the round lost: $(tr '\n' ';' <<<"$lost")")
  set_aside="$(find "$data" -name '*.unreadable-*' | sed "s|$data/||" | tr '\n' ' ')"
  [ -z "$set_aside" ] || problems+=("set aside as unreadable: $set_aside")
  errors="$(grep -E "ERROR|Exception|^   at " "$log" 2>/dev/null | head -3 || true)"
  [ -z "$errors" ] || problems+=("error lines: $errors")
  if [ ${#problems[@]} -gt 0 ]; then
    fail=$((fail + 1))
    for p in "${problems[@]}"; do echo "kill-during-save: round $i (level $level, killed $what): $p" >&2; done
  fi
  [ -n "$now" ] && previous="$now"
done

# The folder the last kill left starts a round cleanly.
final="$work/final.log"
DASHBLADE_NO_SOUND=1 "$game" --level 1 --headless --autoplay --seed 1 --data-dir "$data" --frames 120 --verbose >/dev/null 2>"$final" || { echo "kill-during-save: the start after the last kill failed" >&2; fail=$((fail + 1)); }
if grep -qE "ERROR|Exception|^   at " "$final" || [ -n "$(find "$data" -name '*.unreadable-*')" ]; then
  echo "kill-during-save: the start after the last kill found damage" >&2; fail=$((fail + 1))
fi

echo "kill-during-save: $rounds rounds (seed $seed): $at_random killed at random moments, $at_temp right after a temp file appeared ($in_sound_cache of them the sound cache's), $writes completed saves watched"
echo "kill-during-save: final save: $(tr '\n' ' ' <<<"$previous" | grep -oE '(Souls|TotalPlays|LevelProgress10|HighestKS) [0-9.]+' | tr '\n' ' ')"
if [ "$fail" -gt 0 ]; then echo "kill-during-save: FAILED in $fail rounds" >&2; exit 1; fi
echo "kill-during-save: passed"
