#!/usr/bin/env bash
# Start to the first frame of the published Linux build (scripts/release.sh linux-x64, unpacked), of the
# build `dotnet run` makes (its executable, without the SDK's build step) and of an empty Raylib-cs window
# (bench/EmptyWindow), run back to back in rounds whose order turns, so each round gives a ratio to the empty
# window under the same load. Each game start gets a fresh data folder; the time is the one the game logs
# ("first frame N ms after the start", from the process's start). Needs Xvfb (xvfb-run).
#
#   bench/release-start.sh [ROUNDS]      (default 10)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-10}
work=$(mktemp -d "${TMPDIR:-/tmp}/release-start.XXXXXX")
trap 'rm -rf "$work"' EXIT

RELEASE_DIST="$work/dist" scripts/release.sh linux-x64 >/dev/null
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
tar -xzf "$work/dist/RollRecall-$version-linux-x64.tar.gz" -C "$work"
dotnet build src/App -c Release --nologo -v quiet >/dev/null
dotnet build bench/EmptyWindow -c Release --nologo -v quiet >/dev/null

export published="$work/RollRecall-$version-linux-x64/RollRecall" dev="$PWD/src/App/bin/Release/net10.0/RollRecall"
export empty="$PWD/bench/EmptyWindow/bin/Release/net10.0/EmptyWindow" work rounds
# The single file unpacks raylib at its first start only: that start is timed apart, the rounds time the
# starts after it, as a player has them.
export DOTNET_BUNDLE_EXTRACT_BASE_DIR="$work/extract"

xvfb-run -a -s "-screen 0 1600x1200x24" bash -c '
set -euo pipefail
game() { # executable: prints the milliseconds the game logged
  local data; data=$(mktemp -d "$work/data.XXXXXX")
  "$1" --data-dir "$data" --windowed 1280x720 >/dev/null 2>&1 & local pid=$!
  for _ in $(seq 600); do grep -q "^first frame " "$data/rollrecall.log" 2>/dev/null && break; sleep 0.1; done
  kill -TERM $pid; wait $pid || true
  sed -n "s/^first frame \([0-9]*\) ms after the start.*runtime.s start \([0-9]*\) ms.*/\1 \2/p" "$data/rollrecall.log"
}
window() { "$empty" | sed -n "s/^RESULT start.empty \([0-9]*\).*/\1/p"; }
echo "$(nproc) cores; load before: $(cut -d" " -f1-3 /proc/loadavg)"
echo "published, first start (unpacks raylib): $(game "$published" | cut -d" " -f1) ms"
kinds=(window published dev)
for r in $(seq "$rounds"); do
  declare -A t=()
  for k in 0 1 2; do
    kind=${kinds[$(( (k + r) % 3 ))]}
    case $kind in window) t[$kind]=$(window) ;; published) t[$kind]=$(game "$published") ;; dev) t[$kind]=$(game "$dev") ;; esac
  done
  read -r p pr <<< "${t[published]}"; read -r d dr <<< "${t[dev]}"
  echo "round $r: empty window ${t[window]} ms, published $p ms, dotnet-run build $d ms; runtime start $pr and $dr ms; load $(cut -d" " -f1 /proc/loadavg)"
done
echo "load after: $(cut -d" " -f1-3 /proc/loadavg)"
' | tee "$work/out.txt"
# Medians and quartiles of each series and of the ratios within a round.
awk '/^round/ { gsub("ms[,;]",""); w[NR]=$5; p[NR]=$7; d[NR]=$10; pr[NR]=$13; dr[NR]=$15; n++ }
END {
  i=0; for (k in w) { i++; e[i]=w[k]; pp[i]=p[k]; dd[i]=d[k]; rp[i]=p[k]/w[k]; rd[i]=d[k]/w[k]; ppr[i]=pr[k]; ddr[i]=dr[k] }
  print ""
  report("empty window (ms)", e, i); report("published (ms)", pp, i); report("dotnet-run build (ms)", dd, i)
  report("  published: runtime start (ms)", ppr, i); report("  dotnet-run build: runtime (ms)", ddr, i)
  report("published / empty window", rp, i); report("dotnet-run build / empty window", rd, i)
}
function report(name, v, n,   j, k, t) {
  for (j = 1; j <= n; j++) for (k = j + 1; k <= n; k++) if (v[k] < v[j]) { t = v[j]; v[j] = v[k]; v[k] = t }
  printf "%-34s median %7.2f   quartiles %7.2f - %7.2f\n", name, v[int((n + 1) / 2)], v[int(n / 4) + 1], v[int(3 * n / 4)]
}' "$work/out.txt"
