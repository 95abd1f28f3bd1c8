local Counter = { count = 0 }

function Counter.tick()
    Counter.count = Counter.count + 1
    if Counter.count == 1 then
        print("counter: v1 ticking")
    end
end

return Counter
