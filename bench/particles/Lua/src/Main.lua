-- The particle benchmark runs a C# start scene; the scripts have nothing to do.
function main()
end
