-- The commands of the demo server: their numbers and the layout of every body in each direction.
-- The game registers these layouts with Kiln.Net.NetManager; the demo server reads this same file.

-- Field types (LuaCMDFieldType).
local F = {
    Int8 = 1, UInt8 = 2, Int16 = 3, UInt16 = 4, Int32 = 5, UInt32 = 6, Float32 = 7, Int64 = 8, Float64 = 9,
    String = 10, Bytes = 11, LongBytes = 12, Array = 13, Struct = 14, Int32Array = 15, Int8Array = 16,
    Float32Array = 17, StringArray = 18, UIntV = 19,
}

local CMD = {
    ECHO = 1,            -- a text; the server sends the body back as it came
    LOGIN = 1001,        -- the player's name
    LOGIN_OK = 1002,     -- the id the server gave the player, and the name
    MOVE = 2001,         -- the player's position; sent on to every other player
    POSITION = 2002,     -- another player's id and position
    CHAT = 3001,         -- a line of text; sent to every player
    CHAT_MESSAGE = 3002, -- the speaker's id and name, and the text
    SERVER_TIME = 4001,  -- asks for the server's clock; no body
    SERVER_TIME_OK = 4002, -- the server's Unix time and its offset from UTC in seconds
    ROOM_LIST = 5001,    -- asks for the rooms; no body
    ROOM_LIST_OK = 5002, -- the rooms' names and how many players each holds
    BURST = 9001,        -- load tests: how many packets, a seed and the largest body
    BURST_PACKET = 9002, -- load tests: the packet's number, then filler bytes
}

return {
    F = F,
    CMD = CMD,
    -- client to server
    CS = {
        [CMD.ECHO] = { { "text", F.String } },
        [CMD.LOGIN] = { { "name", F.String } },
        [CMD.MOVE] = { { "x", F.Float32 }, { "y", F.Float32 } },
        [CMD.CHAT] = { { "text", F.String } },
        [CMD.SERVER_TIME] = {},
        [CMD.ROOM_LIST] = {},
        [CMD.BURST] = { { "count", F.Int32 }, { "seed", F.Int32 }, { "largest", F.Int32 } },
    },
    -- server to client
    SC = {
        [CMD.ECHO] = { { "text", F.String } },
        [CMD.LOGIN_OK] = { { "id", F.Int32 }, { "name", F.String } },
        [CMD.POSITION] = { { "id", F.Int32 }, { "x", F.Float32 }, { "y", F.Float32 } },
        [CMD.CHAT_MESSAGE] = { { "id", F.Int32 }, { "name", F.String }, { "text", F.String } },
        [CMD.SERVER_TIME_OK] = { { "timestamp", F.Int32 }, { "timezone", F.Int32 } },
        [CMD.ROOM_LIST_OK] = { { "names", F.StringArray }, { "players", F.Int32Array } },
        [CMD.BURST_PACKET] = { { "seq", F.Int32 } },
    },
}
