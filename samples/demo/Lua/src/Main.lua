-- Entry point of the sample game.
function main()
    print("demo: main called")
    require("net/DemoNet.lua").Start()
end
