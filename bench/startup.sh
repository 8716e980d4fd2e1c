#!/usr/bin/env bash
# Start-up to the first frame: the built host (`--headless --frames 1`, a warmed data folder) against an empty .NET
# console app, run after run; prints wall time and peak resident memory of each run and their means.
# Usage: bench/startup.sh [RUNS]   (build first: dotnet build src/Host)
set -euo pipefail
runs=${1:-10}
root="$(cd "$(dirname "$0")/.." && pwd)"
host="$root/src/Host/bin/Debug/net10.0/Host"
[ -x "$host" ] || { echo "build the host first: dotnet build src/Host" >&2; exit 2; }
command -v /usr/bin/time >/dev/null || { echo "needs GNU time (/usr/bin/time)" >&2; exit 2; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir "$work/empty" "$work/data"
cat > "$work/empty/empty.csproj" <<'PROJECT'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework><InvariantGlobalization>true</InvariantGlobalization></PropertyGroup>
</Project>
PROJECT
echo 'return 0;' > "$work/empty/Program.cs"
dotnet build "$work/empty" -v q -o "$work/empty/out" >/dev/null
empty="$work/empty/out/empty"

# One run: "<ms> <KiB>".
measure() {
  local start end
  start=$(date +%s%N)
  /usr/bin/time -f "%M" -o "$work/rss" "$@" >/dev/null 2>&1
  end=$(date +%s%N)
  echo "$(( (end - start) / 1000000 )) $(cat "$work/rss")"
}

"$host" --headless --frames 1 --data "$work/data" >/dev/null 2>&1
for _ in $(seq "$runs"); do
  echo "$(measure "$empty") $(measure "$host" --headless --frames 1 --data "$work/data")"
done | awk '{ printf "empty %4d ms %5.1f MiB | host %4d ms %5.1f MiB\n", $1, $2 / 1024, $3, $4 / 1024
              e += $1; em += $2; h += $3; hm += $4 }
            END { printf "mean: empty %.0f ms %.1f MiB | host %.0f ms %.1f MiB | %.1fx the time\n", e / NR, em / NR / 1024, h / NR, hm / NR / 1024, h / e }'
