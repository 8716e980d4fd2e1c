-- The sample game's entry module: the host requires it, calls Start once, then Update every frame.
local Log = CS.Log
local Draw2D = CS.Engine.Draw2D
local Color = CS.Engine.Color
local Rect = CS.Engine.Rect
local Screen = CS.Engine.Screen

local frames = 0
local seconds = 0
local sea = Color(0.04, 0.16, 0.3, 1)
local foam = Color(0.85, 0.92, 1, 1)
local track = Color(0.1, 0.28, 0.45, 1)

function Start()
    Log.Debug("[Main] started")
end

-- A start-up screen: the title over the sea and a bar that keeps filling while the game waits for its server.
local function DrawStartScreen()
    local width, height = Screen.width, Screen.height
    local barWidth = width * 0.6
    local left = (width - barWidth) / 2
    local filled = (seconds % 4) / 4
    Draw2D.Clear(sea)
    Draw2D.Text("Ocean Strategy", left, height * 0.55, 48, foam)
    Draw2D.Rect(Rect(left, height * 0.4, barWidth, 16), track)
    Draw2D.Rect(Rect(left, height * 0.4, barWidth * filled, 16), foam)
end

function Update(deltaTime, unscaledDeltaTime)
    frames = frames + 1
    seconds = seconds + unscaledDeltaTime
    DrawStartScreen()
    if frames % 30 == 0 then
        Log.Debug(string.format("[Main] frame %d, %.2f s", frames, seconds))
    end
end

function OnApplicationQuit()
    Log.Debug(string.format("[Main] quit after %d frames", frames))
end
