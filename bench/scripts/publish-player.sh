# Sourced by the benchmark scripts: publish_player DIR publishes the player as it would ship, with
# ahead-of-time compiled (ReadyToRun) code, into DIR.
publish_player() {
    dotnet publish src/Kiln.Player -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
        -o "$1" -nologo -v quiet >/dev/null
}
