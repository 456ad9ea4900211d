#!/bin/bash
# Makes src/App/startup-methods.txt again (StartupCompiler's list): the methods a headless start-up of level 1
# and then of the menu compiles, in the order of their first calls, then what a window start of the menu adds
# (under xvfb-run when there is no display), from the compiler's own summary of runs of the Release build with
# the list switched off. Run from the repository after `dotnet build src/App -c Release`.
set -euo pipefail
cd "$(dirname "$0")/.."
app=src/App/bin/Release/net10.0/GirderHero.App.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run() {
    local summary=$1; shift
    GIRDER_HERO_ASSETS="$PWD/assets" GIRDER_HERO_STARTUP_COMPILER=0 DOTNET_JitDisasmSummary=1 \
        DOTNET_JitStdOutFile="$summary" dotnet "$app" --seed 0 --frames 1 --data-dir "$(mktemp -d -p "$work")" "$@" >/dev/null
}
# the compiler's names of the methods a run compiled, in order; IL stubs are made by the runtime, not found by name
methods() { sed -nE 's/^ *[0-9]+: JIT compiled ([^ ]+\(.*\)) \[.*/\1/p' "$@" | grep -v '^(dynamicClass)' | awk '!seen[$0]++'; }
run "$work/level1.txt" --headless --scene 1
run "$work/menu.txt" --headless --scene 0
if [ -n "${DISPLAY:-}" ]; then run "$work/window.txt" --scene 0
else xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run); work=$work app=$app; run $work/window.txt --scene 0"
fi
methods "$work/level1.txt" "$work/menu.txt" > "$work/headless"
{
    cat <<'HEAD'
# The methods a start-up compiles, in the order of their first calls (a headless level 1, then what the
# headless menu adds, then what a window start of the menu adds), for StartupCompiler: "Namespace.Type:Name(
# parameter types)" as the compiler names them. Made by tools/startup-methods.sh; a line that names no method
# any more is passed over, and a method missing here is compiled at its first call as before, so a stale list
# costs start-up time only.
HEAD
    cat "$work/headless"
    echo "# window"
    methods "$work/window.txt" | grep -vxF -f "$work/headless"
} > src/App/startup-methods.txt
echo "src/App/startup-methods.txt: $(grep -vc '^#' src/App/startup-methods.txt) methods"
