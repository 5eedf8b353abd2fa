-- A small script-side event dispatcher: listeners by event name, called in the order they were added.
local Event = {}
local listeners = {}

function Event.AddListener(name, fn)
  listeners[name] = listeners[name] or {}
  table.insert(listeners[name], fn)
end

function Event.RemoveListener(name, fn)
  for i, f in ipairs(listeners[name] or {}) do
    if f == fn then
      table.remove(listeners[name], i)
      return
    end
  end
end

function Event.Fire(name, ...)
  for _, fn in ipairs(listeners[name] or {}) do
    fn(...)
  end
end

return Event
