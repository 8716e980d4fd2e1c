-- The sample game's entry module: the host requires it, calls Start once, then Update every frame.
local Log = CS.Log
local frames = 0
local seconds = 0

function Start()
    Log.Debug("[Main] started")
end

function Update(deltaTime, unscaledDeltaTime)
    frames = frames + 1
    seconds = seconds + unscaledDeltaTime
    if frames % 30 == 0 then
        Log.Debug(string.format("[Main] frame %d, %.2f s", frames, seconds))
    end
end

function OnApplicationQuit()
    Log.Debug(string.format("[Main] quit after %d frames", frames))
end
