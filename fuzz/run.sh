#!/usr/bin/env bash
# Runs fuzz targets under AFL++ for a set time and prints, per target, the executions and the findings.
#   bash fuzz/run.sh TARGET SECONDS     one target, or several as A,B,C (bash fuzz/run.sh --list names them)
#   bash fuzz/run.sh all SECONDS        every target, each on its own fuzzer; FUZZ_JOBS=N runs at most N at once
#                                       (default: all at once)
# Every target gets the dictionary replies.dict (JSON tokens, key names, edge values).
# Findings stay in fuzz/.work/findings/TARGET/default/{crashes,hangs}; replay one with
#   dotnet fuzz/.work/bin-plain/Ombrelix.Fuzz.dll TARGET FILE
set -euo pipefail
cd "$(dirname "$0")"
here=$PWD
work=$here/.work
tools=$work/tools

target=${1:?usage: fuzz/run.sh TARGET|all SECONDS}
seconds=${2:-600}

if ! command -v afl-fuzz >/dev/null; then
  echo "Installing AFL++ (Debian package afl++)" >&2
  apt-get install -y afl++ >/dev/null
fi
if [ ! -x "$tools/sharpfuzz" ]; then
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
fi

# A fresh publish each time: the instrumentation rewrites the assemblies in place, once. Instrumented code runs
# only under the fuzzer, so the seeds, the target list and replays use an uninstrumented copy (bin-plain).
rm -rf "$work/bin" "$work/bin-plain"
dotnet publish Ombrelix.Fuzz -c Release -o "$work/bin-plain" -v quiet -nologo >/dev/null
cp -r "$work/bin-plain" "$work/bin"
for dll in Ombrelix.dll Ombrelix.Maps.dll Ombrelix.Engine.dll AngleSharp.dll StbImageSharp.dll; do
  "$tools/sharpfuzz" "$work/bin/$dll" >/dev/null
done

if [ "$target" = "--list" ]; then dotnet "$work/bin-plain/Ombrelix.Fuzz.dll" --list; exit 0; fi
if [ "$target" = "all" ]; then
  mapfile -t targets < <(dotnet "$work/bin-plain/Ombrelix.Fuzz.dll" --list)
else
  IFS=, read -r -a targets <<<"$target"
fi

rm -rf "$work/seeds"
dotnet "$work/bin-plain/Ombrelix.Fuzz.dll" --seeds "$work/seeds"

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
# An input that makes a reader ask for more than 512 MB fails with OutOfMemoryException: a finding, not a dead machine.
export DOTNET_GCHeapHardLimit=0x20000000 DOTNET_TieredPGO=0

for t in "${targets[@]}"; do
  # The seeds, and the queue of the target's last campaign when there is one, so that a new run goes on from it.
  input="$work/input/$t"
  rm -rf "$input"
  mkdir -p "$input"
  cp "$work/seeds/$t"/* "$input/"
  if [ -d "$work/findings/$t/default/queue" ]; then
    find "$work/findings/$t/default/queue" -maxdepth 1 -type f -size -64k -exec cp {} "$input/" \;
  fi
  rm -rf "$work/findings/$t"
  mkdir -p "$work/findings/$t"
  while [ -n "${FUZZ_JOBS:-}" ] && [ "$(jobs -rp | wc -l)" -ge "$FUZZ_JOBS" ]; do wait -n || true; done
  afl-fuzz -V "$seconds" -t 10000 -m none -x "$here/replies.dict" -i "$input" -o "$work/findings/$t" \
    -- dotnet "$work/bin/Ombrelix.Fuzz.dll" "$t" >"$work/findings/$t.log" 2>&1 &
done
wait

status=0
for t in "${targets[@]}"; do
  stats=$work/findings/$t/default/fuzzer_stats
  if [ ! -f "$stats" ]; then echo "$t: the fuzzer did not start (see $work/findings/$t.log)"; status=1; continue; fi
  execs=$(sed -n 's/^execs_done *: *//p' "$stats")
  crashes=$(sed -n 's/^saved_crashes *: *//p' "$stats")
  hangs=$(sed -n 's/^saved_hangs *: *//p' "$stats")
  paths=$(sed -n 's/^corpus_count *: *//p' "$stats")
  echo "$t: $execs executions, $paths inputs in the queue, $crashes crashes, $hangs hangs"
  [ "${crashes:-0}" = 0 ] && [ "${hangs:-0}" = 0 ] || status=1
done
exit $status
