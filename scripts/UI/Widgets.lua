-- Small builders over the exported toolkit: objects on the UI layer, sprites, labels and buttons.
local Widgets = {}

-- The UI draws on its own layer, which the world camera leaves out.
Widgets.LAYER = 5

function Widgets.Root()
  local root = UIRoot.Create("Sample UI", Widgets.LAYER)
  local world = Camera.Main
  if world ~= nil then
    world.CullingMask = bit.band(world.CullingMask, bit.bnot(bit.lshift(1, Widgets.LAYER)))
  end
  return root
end

function Widgets.Object(name, parent, x, y)
  local o = SceneObject.New(name)
  o.Layer = Widgets.LAYER
  o.Transform:SetParent(parent.Transform, false)
  o.Transform.LocalPosition = { x = x or 0, y = y or 0, z = 0 }
  return o
end

function Widgets.Sprite(parent, name, atlas, spriteName, width, height, colour, depth, x, y)
  local sprite = Widgets.Object(name, parent, x, y):AddComponent(typeof(UISprite))
  sprite.Atlas = atlas
  sprite.SpriteName = spriteName
  sprite.SpriteType = UIBasicSprite.Type.Sliced
  sprite:SetDimensions(width, height)
  sprite.Color = colour
  sprite.Depth = depth
  return sprite
end

function Widgets.Label(parent, name, text, size, colour, depth, x, y)
  local label = Widgets.Object(name, parent, x, y):AddComponent(typeof(UILabel))
  label.FontSize = size
  label.Overflow = UILabel.OverflowMode.ResizeFreely
  label.Color = colour
  label.Depth = depth
  label.Text = text
  return label
end

-- Makes a widget inside a scroll view take part in it: a collider the size of the widget, whose presses,
-- drags and wheel notches go to the scroll view above.
function Widgets.Scrolling(widget)
  local o = widget.SceneObject
  o:AddComponent(typeof(UIBoxCollider))
  widget.autoResizeBoxCollider = true
  widget:ResizeCollider()
  o:AddComponent(typeof(UIDragScrollView))
end

-- A rounded button with a caption; onClick runs when it is clicked.
function Widgets.Button(parent, name, atlas, caption, width, height, colours, depth, x, y, onClick)
  local sprite = Widgets.Sprite(parent, name, atlas, "round", width, height, colours.normal, depth, x, y)
  local o = sprite.SceneObject
  o:AddComponent(typeof(UIBoxCollider))
  sprite.autoResizeBoxCollider = true
  sprite:ResizeCollider()
  local button = o:AddComponent(typeof(UIButton))
  -- The button tweens to its state colours; without this it keeps its colour and only shrinks when pressed.
  button.hasColorTween = true
  button.HoverColor = colours.hover
  button.PressedColor = colours.pressed
  button.Duration = 0.05
  EventDelegate.Add(button.onClick, onClick, false)
  local label = Widgets.Label(o, name .. " Caption", caption, 40, { r = 1, g = 1, b = 1 }, depth + 1, 0, 0)
  return button, label
end

return Widgets
