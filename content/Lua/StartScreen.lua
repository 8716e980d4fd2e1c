-- The start screen: the title over the sea, the harbour picture, what the configuration says, the buoys from their
-- pool, and the flag once its on-demand bundle is there. Before the game state it shows a bar while the game connects.
local Draw2D = CS.Engine.Draw2D
local Color = CS.Engine.Color
local Rect = CS.Engine.Rect
local Screen = CS.Engine.Screen

local StartScreen = {}

StartScreen.edition = "first charts"

-- Data assets this edition shows, loaded when the game starts.
StartScreen.dataAssets = {}

local sea = Color(0.04, 0.16, 0.3, 1)
local foam = Color(0.85, 0.92, 1, 1)
local track = Color(0.1, 0.28, 0.45, 1)

local function DrawWaiting(view, width, height)
    local barWidth = width * 0.6
    local left = (width - barWidth) / 2
    local filled = ((view.seconds or 0) % 4) / 4
    Draw2D.Rect(Rect(left, height * 0.4, barWidth, 16), track)
    Draw2D.Rect(Rect(left, height * 0.4, barWidth * filled, 16), foam)
end

-- Screen coordinates grow upwards from the bottom left corner.
local function DrawGame(view, width, height)
    local left = width * 0.3
    if view.texture then
        Draw2D.Texture(view.texture, Rect(left, height * 0.45, width * 0.4, height * 0.3))
    end
    Draw2D.Text("Harbours: " .. tostring(view.config and view.config.harbours), left, height * 0.36, 24, foam)
    Draw2D.Text(view.offline and "offline" or ("online, " .. StartScreen.edition), left, height * 0.29, 24, foam)
    for i, buoy in ipairs(view.instances) do
        Draw2D.Rect(Rect(left + (i - 1) * 40, height * 0.12, 24, 24 * buoy.transform.childCount), foam)
    end
    if view.flag then
        Draw2D.Texture(view.flag, Rect(width * 0.65, height * 0.12, 32, 32))
    end
    for i, extra in ipairs(view.extras) do
        Draw2D.Text(extra.name, left, height * 0.04 + (i - 1) * 30, 24, foam)
    end
end

function StartScreen.Draw(view)
    local width, height = Screen.width, Screen.height
    Draw2D.Clear(sea)
    Draw2D.Text(view.title, width * 0.3, height * 0.82, 48, foam)
    if view.inGame then DrawGame(view, width, height) else DrawWaiting(view, width, height) end
end

return StartScreen
