#!/usr/bin/env bash
# Soak: endless mode played by the built-in player, headless and as fast as the machine runs, round after
# round for MINUTES of wall-clock time. Fails on any ERROR line or exception in the log, on a fault thrown
# by a behaviour, on a live-object count or a heap that keeps growing, or on memory past a bound.
#   scripts/soak.sh MINUTES          (CI runs 2; a maintainer runs hours)
# SOAK_MAX_RSS_MB (default 512): the bound on the process's resident memory.
# SOAK_KEEP=1 keeps the data folder and the log.
set -euo pipefail
cd "$(dirname "$0")/.."

minutes="${1:-}"
if ! [[ "$minutes" =~ ^[0-9]+([.][0-9]+)?$ ]] || [ "$(awk -v m="$minutes" 'BEGIN { print (m > 0) }')" != 1 ]; then
  echo "usage: scripts/soak.sh MINUTES" >&2
  exit 2
fi
max_rss_mb="${SOAK_MAX_RSS_MB:-512}"

dotnet build src/Dashblade -c Release -nologo -v q >/dev/null
game=src/Dashblade/bin/Release/net10.0/Dashblade
work="$(mktemp -d)"
log="$work/log.txt"
summary="$work/summary.json"
cleanup() { [ "${SOAK_KEEP:-}" = 1 ] && echo "soak: kept $work" || rm -rf "$work"; }
trap cleanup EXIT

# Far more game time than any soak reaches: the run ends on SIGTERM and still writes its summary.
DASHBLADE_SOAK=1 DASHBLADE_NO_SOUND=1 "$game" --level 10 --headless --autoplay --summary --seed 1 \
  --data-dir "$work/data" --seconds 100000000 --verbose >"$summary" 2>"$log" &
pid=$!
seconds=$(awk -v m="$minutes" 'BEGIN { printf "%d", m * 60 }')
peak_kb=0
start=$SECONDS
while kill -0 "$pid" 2>/dev/null && [ $((SECONDS - start)) -lt "$seconds" ]; do
  rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0)
  [ -n "$rss" ] && [ "$rss" -gt "$peak_kb" ] && peak_kb=$rss
  sleep 1
done
kill -TERM "$pid" 2>/dev/null || true
rc=0
wait "$pid" || rc=$?

fail=()
[ "$rc" = 0 ] || fail+=("the game exited with $rc")
line="$(tail -n 1 "$summary")"
[ -n "$line" ] || fail+=("no summary line")

# The summary's numbers: a field, or an array of numbers.
field() { sed -n "s/.*\"$1\":\([^,}]*\).*/\1/p" <<<"$line" | tr -d '"'; }
array() { sed -n "s/.*\"$1\":\[\([^]]*\)\].*/\1/p" <<<"$line" | tr ',' ' '; }
faults="$(field faults)"
frames="$(field frames)"
kills="$(field kills)"
objects="$(array liveObjects)"
heap="$(array heapMb)"
interval="$(field sampleSeconds)"

errors=$(grep -cE "ERROR|Exception|^   at " "$log" || true)
[ "$errors" = 0 ] || fail+=("$errors ERROR or exception lines in the log")
[ "${faults:-x}" = 0 ] || fail+=("faults thrown by behaviours: ${faults:-none reported}")

# Growth: the second half of the samples against the first. Endless rounds swell as they go and start
# again small, so the peaks are compared, with room for one round that ran long.
verdict() { # name, numbers, slack factor, slack absolute
  awk -v name="$1" -v f="$3" -v a="$4" '{ n = NF; for (i = 1; i <= n; i++) v[i] = $i }
    END {
      if (n < 4) { printf "%s: too few samples (%d)\n", name, n; exit 0 }
      h = int(n / 2); m1 = v[1]; m2 = v[h + 1]
      for (i = 1; i <= h; i++) if (v[i] > m1) m1 = v[i]
      for (i = h + 1; i <= n; i++) if (v[i] > m2) m2 = v[i]
      printf "%s: first half peak %s, second half peak %s, last %s\n", name, m1, m2, v[n]
      if (m2 > m1 * f + a) { printf "GROWS\n" }
    }' <<<"$2"
}
obj_verdict="$(verdict "live objects" "$objects" 1.10 20)"
heap_verdict="$(verdict "heap MB after a full collection" "$heap" 1.10 8)"
grep -q GROWS <<<"$obj_verdict" && fail+=("the live-object count keeps growing")
grep -q GROWS <<<"$heap_verdict" && fail+=("the heap keeps growing")
peak_mb=$((peak_kb / 1024))
[ "$peak_mb" -le "$max_rss_mb" ] || fail+=("resident memory $peak_mb MB is past the bound of $max_rss_mb MB")

game_seconds=$(awk -v f="${frames:-0}" 'BEGIN { printf "%.0f", f / 60 }')
echo "soak: $minutes min wall, $(awk -v s="$game_seconds" 'BEGIN { printf "%.1f", s / 3600 }') h of game time ($frames frames), $kills kills in the last round, $(grep -c "Your score is" "$log" || true) rounds ended"
echo "soak: samples every ${interval:-?} s of game time: $(wc -w <<<"$objects")"
grep -v GROWS <<<"$obj_verdict" | sed 's/^/soak: /'
grep -v GROWS <<<"$heap_verdict" | sed 's/^/soak: /'
echo "soak: peak resident memory $peak_mb MB (bound $max_rss_mb MB), faults ${faults:-?}, error lines $errors"
if [ ${#fail[@]} -gt 0 ]; then
  for f in "${fail[@]}"; do echo "soak: FAILED: $f" >&2; done
  grep -nE "ERROR|Exception|^   at " "$log" | head -20 >&2 || true
  exit 1
fi
echo "soak: passed"
