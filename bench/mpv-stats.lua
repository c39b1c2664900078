-- Reports to bench/bench.py what mpv did, without touching its output:
--   first-frame  on standard output once playback has (re)started, then quits (script-opts bench-first=yes)
--   at the end   one line "frames drops decoder-drops" into the file named by bench-stats
local options = { first = "no", stats = "" }
require("mp.options").read_options(options, "bench")

local drops, decoder_drops, frame = 0, 0, 0
mp.observe_property("frame-drop-count", "number", function(_, v) if v then drops = v end end)
mp.observe_property("decoder-frame-drop-count", "number", function(_, v) if v then decoder_drops = v end end)
mp.observe_property("estimated-frame-number", "number", function(_, v) if v then frame = math.max(frame, v) end end)

mp.register_event("playback-restart", function()
    if options.first == "yes" then
        io.stdout:write("first-frame\n")
        io.stdout:flush()
        mp.commandv("quit")
    end
end)

mp.register_event("end-file", function()
    if options.stats ~= "" then
        local f = io.open(options.stats, "w")
        if f then
            f:write(string.format("%d %d %d\n", frame, drops, decoder_drops))
            f:close()
        end
    end
end)
