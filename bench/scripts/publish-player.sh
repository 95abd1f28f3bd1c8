# Sourced by the benchmark scripts: publish_player DIR publishes the player as it would ship, with
# ahead-of-time compiled (ReadyToRun) code, into DIR.
publish_player() {
    dotnet publish src/Kiln.Player -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
        -o "$1" -nologo -v quiet >/dev/null
}

# publish_player_native DIR publishes the player compiled ahead of time to native code (NativeAOT) into DIR. The
# native linker step needs a C toolchain (clang or gcc).
publish_player_native() {
    command -v clang >/dev/null || command -v gcc >/dev/null \
        || { echo "publish_player_native: no C toolchain for the native link (apt-get install gcc)" >&2; return 2; }
    # Trim and AOT warnings fail the publish: show them when it does.
    local output
    output="$(dotnet publish src/Kiln.Player -c Release -r linux-x64 -p:KilnNativeAot=true -o "$1" -nologo -v quiet)" \
        || { echo "$output" >&2; return 1; }
}
