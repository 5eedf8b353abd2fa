-- The binding's Lua-side runtime. Run once per state with the error marker and the C# report function;
-- returns the helpers the C# side keeps in the registry.
local M, report, isnull_raw, isdone_raw, load_script = ...
local error, type, tostring, pcall, select, rawget, rawset = error, type, tostring, pcall, select, rawget, rawset
local traceback, create, resume, status, yield, running =
  debug.traceback, coroutine.create, coroutine.resume, coroutine.status, coroutine.yield, coroutine.running
local rt = {}

-- Error handler of every protected call from C#: keeps the message and the traceback apart.
function rt.traceback(e)
  if type(e) ~= "string" then
    local ok, s = pcall(tostring, e)
    e = ok and s or "(error object)"
  end
  return { e, traceback("", 2) }
end

-- C# functions never raise: they return the marker and a message, and these wrappers raise for them.
function rt.wrap0(f)
  return function(...)
    local a, b = f(...)
    if a == M then error(b, 2) end
  end
end

function rt.wrap1(f)
  return function(...)
    local a, b = f(...)
    if a == M then error(b, 2) end
    return a
  end
end

local function get(g, ...)
  local v, e = g(...)
  if v == M then error(e, 3) end
  return v
end

function rt.instance_mt(name, methods, getters, setters, item_get, item_set, gc, len)
  local mt = { __name = name, __gc = gc }
  mt.__index = function(self, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then return get(g, self) end
    if item_get ~= nil then return get(item_get, self, k) end
    error("'" .. tostring(k) .. "' is not a member of " .. name, 2)
  end
  mt.__newindex = function(self, k, v)
    local s = setters[k]
    if s ~= nil then get(s, self, v) return end
    if item_set ~= nil then get(item_set, self, k, v) return end
    error("'" .. tostring(k) .. "' is not a writable member of " .. name, 2)
  end
  local str = methods.ToString
  mt.__tostring = function(self) if str then return str(self) end return name end
  if len ~= nil then mt.__len = function(self) return get(len, self) end end
  return mt
end

function rt.static_mt(name, getters, setters)
  return {
    __index = function(_, k)
      local g = getters[k]
      if g ~= nil then return get(g) end
      error("'" .. tostring(k) .. "' is not a member of " .. name, 2)
    end,
    __newindex = function(_, k, v)
      local s = setters[k]
      if s ~= nil then get(s, v) return end
      error("'" .. tostring(k) .. "' is not a writable member of " .. name, 2)
    end,
  }
end

-- A class table fills itself on its first index or assignment (fill reads its __type), so a class the
-- scripts never touch costs one empty table. One metatable serves every class of the state.
-- The standard functions that look past __index and __newindex (raw access, iteration, metatables) fill a
-- class table before they see it, so no script can tell a class table not used yet from a filled one.
function rt.pending_class_mt(fill_raw)
  local fill = rt.wrap0(fill_raw)
  local mt = {}
  -- getmetatable and not its debug form: only a pending table gives mt (no script reaches mt to make it a
  -- __metatable), and the plain one is compiled by the JIT.
  local raw_getmetatable, raw_setmetatable = getmetatable, setmetatable
  local function ready(t) raw_setmetatable(t, nil) fill(t) end
  mt.__index = function(t, k) ready(t) return t[k] end
  mt.__newindex = function(t, k, v) ready(t) t[k] = v end
  local function filled(t)
    if raw_getmetatable(t) == mt then ready(t) end
    return t
  end
  -- Each wrapper calls the original under its own name and not as a tail call, so an argument error still
  -- names it ("bad argument #1 to 'rawget'").
  do
    local pairs, next, rawget, rawset = pairs, next, rawget, rawset
    _G.pairs = function(t, ...) local f, s, c = pairs(filled(t), ...) return f, s, c end
    _G.next = function(t, ...) local k, v = next(filled(t), ...) return k, v end
    _G.rawget = function(t, ...) local v = rawget(filled(t), ...) return v end
    _G.rawset = function(t, ...) local r = rawset(filled(t), ...) return r end
  end
  do
    local getmetatable, setmetatable = getmetatable, setmetatable
    _G.getmetatable = function(t, ...) local m = getmetatable(filled(t), ...) return m end
    _G.setmetatable = function(t, ...) local r = setmetatable(filled(t), ...) return r end
  end
  do
    local getmetatable, setmetatable = debug.getmetatable, debug.setmetatable
    debug.getmetatable = function(t, ...) local m = getmetatable(filled(t), ...) return m end
    debug.setmetatable = function(t, ...) local r = setmetatable(filled(t), ...) return r end
  end
  do
    local foreach = table.foreach
    if foreach ~= nil then
      table.foreach = function(t, ...) local r = foreach(filled(t), ...) return r end
    end
  end
  return mt
end

-- require finds scripts through the state's loader and search paths, after the preloaded modules. A script
-- that is there but does not compile stops the search with its own error, as Lua's file searcher does.
table.insert(package.loaders, 2, function(name)
  local f, e = load_script(name)
  if f == nil then return "\n\t" .. tostring(e) end
  if f == M then error("error loading module '" .. name .. "':\n\t" .. tostring(e), 0) end
  return f
end)

-- Global lookup by dotted name with ordinary indexing; run protected from C#.
function rt.lookup(path)
  local v = _G
  for part in string.gmatch(path, "[^%.]+") do
    local t = type(v)
    if t ~= "table" and t ~= "userdata" then return nil end
    v = v[part]
    if v == nil then return nil end
  end
  return v
end

-- raw: the value is set raw in its table (a class table takes a nested class so, and is not filled by it).
function rt.assign(path, value, raw)
  local t, last = _G, nil
  for part in string.gmatch(path, "[^%.]+") do
    if last ~= nil then
      local nxt = t[last]
      if nxt == nil then nxt = {} t[last] = nxt end
      t = nxt
    end
    last = part
  end
  if raw then rawset(t, last, value) else t[last] = value end
end

function rt.set_field(path, key, value)
  rt.lookup(path)[key] = value
end

-- Destroyed engine objects and nil both count as empty.
function isnull(v) return v == nil or isnull_raw(v) end

function typeof(class) return rawget(class, "__type") end

-- Coroutines and per-frame events, driven by LuaScheduler.Tick / LateTick.
local clock, frame = 0, 0
local waiting, count = {}, 0
local updates, late_updates = {}, {}

local function report_error(e, co)
  report(traceback(co, tostring(e)))
end

local function step(co, ...)
  local ok, how, arg = resume(co, ...)
  if not ok then
    report_error(how, co)
    return
  end
  if status(co) == "dead" then return end
  count = count + 1
  if how == "seconds" then
    waiting[count] = { co = co, until_time = clock + arg }
  elseif how == "frames" then
    waiting[count] = { co = co, until_frame = frame + arg }
  elseif how == "done" then
    waiting[count] = { co = co, op = arg }
  else
    waiting[count] = { co = co, until_frame = frame + 1 }
  end
end

function StartCoroutine(fn, ...)
  local co = create(fn)
  step(co, ...)
  return co
end

function StopCoroutine(co)
  for i = 1, count do
    if waiting[i].co == co then waiting[i].stopped = true end
  end
end

local function in_coroutine(what)
  local co = running()
  if co == nil then error(what .. " must be called inside a coroutine", 3) end
end

function WaitForSeconds(seconds) in_coroutine("WaitForSeconds") yield("seconds", seconds) end
function WaitForFrames(frames) in_coroutine("WaitForFrames") yield("frames", frames or 1) end
function WaitUntilDone(op) in_coroutine("WaitUntilDone") yield("done", op) end

local function ready(w)
  if w.stopped then return true end
  if w.until_time ~= nil then return clock >= w.until_time end
  if w.until_frame ~= nil then return frame >= w.until_frame end
  return isdone_raw(w.op)
end

local function resume_due()
  local due, n = waiting, count
  waiting, count = {}, 0
  for i = 1, n do
    local w = due[i]
    if ready(w) then
      if not w.stopped then step(w.co) end
    else
      count = count + 1
      waiting[count] = w
    end
  end
end

local function add(list, fn) list[#list + 1] = fn end
local function remove(list, fn)
  for i = #list, 1, -1 do
    if list[i] == fn then table.remove(list, i) return end
  end
end

local function fire(list, ...)
  local copy = { unpack(list) }
  for i = 1, #copy do
    local ok, e = xpcall(copy[i], rt.traceback_text, ...)
    if not ok then report(e) end
  end
end

function rt.traceback_text(e) return traceback(tostring(e), 2) end

FrameEvents = {
  AddUpdate = function(fn) add(updates, fn) end,
  RemoveUpdate = function(fn) remove(updates, fn) end,
  AddLateUpdate = function(fn) add(late_updates, fn) end,
  RemoveLateUpdate = function(fn) remove(late_updates, fn) end,
}

function rt.tick(dt)
  clock = clock + dt
  frame = frame + 1
  fire(updates, dt)
  resume_due()
end

function rt.late_tick() fire(late_updates) end

function rt.waiting_count() return count end

return rt
