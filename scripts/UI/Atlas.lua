-- The sample screens' atlas, drawn here in code: a 64 x 64 white texture with three sprites that the
-- widgets tint. "white" is a plain square, "round" a rounded rectangle with 12-pixel slice borders,
-- "dot" a circle.
local Atlas = {}

local SIZE = 64
local SPRITES = {
  { name = "white", x = 0, y = 0, w = 8, h = 8, radius = 0, border = 0 },
  { name = "dot", x = 0, y = 16, w = 16, h = 16, radius = 8, border = 0 },
  { name = "round", x = 24, y = 0, w = 32, h = 32, radius = 10, border = 12 },
}

-- Coverage of the pixel (px, py) of a w x h rounded rectangle, with a half-pixel soft edge.
local function coverage(px, py, w, h, radius)
  if radius == 0 then
    return 1
  end
  local x, y = px + 0.5, py + 0.5
  local dx = math.max(radius - x, 0, x - (w - radius))
  local dy = math.max(radius - y, 0, y - (h - radius))
  local inside = radius - math.sqrt(dx * dx + dy * dy) + 0.5
  return math.max(0, math.min(1, inside))
end

-- Pixels top row first, as the engine's textures store them.
local function pixels()
  local alpha = {}
  for _, s in ipairs(SPRITES) do
    for py = 0, s.h - 1 do
      for px = 0, s.w - 1 do
        alpha[(s.y + py) * SIZE + s.x + px] = coverage(px, py, s.w, s.h, s.radius)
      end
    end
  end
  local out = {}
  for i = 0, SIZE * SIZE - 1 do
    out[i + 1] = string.char(255, 255, 255, math.floor((alpha[i] or 0) * 255 + 0.5))
  end
  return table.concat(out)
end

local function spriteJson()
  local entries = {}
  for _, s in ipairs(SPRITES) do
    entries[#entries + 1] = {
      name = s.name, x = s.x, y = s.y, width = s.w, height = s.h,
      borderLeft = s.border, borderRight = s.border, borderTop = s.border, borderBottom = s.border,
    }
  end
  return require("cjson").encode({ pixelSize = 1, sprites = entries })
end

function Atlas.Create()
  local texture = Texture.New(SIZE, SIZE, pixels(), "SampleAtlas")
  return UIAtlas.Create(texture, spriteJson(), "SampleAtlas")
end

return Atlas
