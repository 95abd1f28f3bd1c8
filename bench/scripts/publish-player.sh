# Sourced by the benchmark scripts: publish_player DIR publishes the player as it would ship, with
# ahead-of-time compiled (ReadyToRun) code, into DIR.
publish_player() {
    dotnet publish src/Kiln.Player -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
        -o "$1" -nologo -v quiet >/dev/null
}

# publish_player_native DIR publishes the player compiled ahead of time to native code (NativeAOT) into DIR.
publish_player_native() {
    dotnet publish src/Kiln.Player -c Release -r linux-x64 -p:KilnNativeAot=true -o "$1" -nologo -v quiet >/dev/null
}
