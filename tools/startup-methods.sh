#!/bin/bash
# Makes src/App/startup-methods.txt again (StartupCompiler's list): the methods a headless start-up of level 1
# and then of the menu compiles, in the order of their first calls, from the compiler's own summary of runs of
# the Release build with the list switched off. Run from the repository after `dotnet build src/App -c Release`.
set -euo pipefail
cd "$(dirname "$0")/.."
app=src/App/bin/Release/net10.0/GirderHero.App.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for scene in 1 0; do
    GIRDER_HERO_ASSETS="$PWD/assets" GIRDER_HERO_STARTUP_COMPILER=0 DOTNET_JitDisasmSummary=1 \
        DOTNET_JitStdOutFile="$work/scene$scene.txt" \
        dotnet "$app" --headless --scene $scene --seed 0 --frames 1 --data-dir "$work/data$scene" >/dev/null
done
{
    cat <<'HEAD'
# The methods a headless start-up compiles, in the order of their first calls (level 1, then what the menu
# adds), for StartupCompiler: "Namespace.Type:Name(parameter types)" as the compiler names them.
# Made by tools/startup-methods.sh; a line that names no method any more is passed over, and a method missing
# here is compiled at its first call as before, so a stale list costs start-up time only.
HEAD
    # IL stubs are made by the runtime, not found by name
    cat "$work/scene1.txt" "$work/scene0.txt" |
        sed -nE 's/^ *[0-9]+: JIT compiled ([^ ]+\(.*\)) \[.*/\1/p' |
        grep -v '^(dynamicClass)' |
        awk '!seen[$0]++'
} > src/App/startup-methods.txt
echo "src/App/startup-methods.txt: $(grep -vc '^#' src/App/startup-methods.txt) methods"
