-- The runtime's own Lua side: the wrappers that raise the errors the runtime's own C# functions return, protected
-- helpers that C# calls, the metatables of bound types, the script searcher and the sandbox. Bound members raise
-- their errors themselves, through the native helper.
local cs = ...
local error, type, rawget, rawset, select, tostring, pcall, setmetatable, getmetatable = error, type, rawget, rawset, select, tostring, pcall, setmetatable, getmetatable
local traceback, getinfo, gmatch, concat = debug.traceback, debug.getinfo, string.gmatch, table.concat
local G = _G
local newIndex, newNewIndex = cs.newIndex, cs.newNewIndex

local R = {}

-- Raises at the caller's position; a tail-called wrapper has lost its caller, so it gives none rather
-- than a wrong one (the logged traceback still shows the way).
local function raise(message)
  if getinfo(2, "t").istailcall then error(message, 0) end
  error(message, 3)
end

-- A C# entry returns its result, or (message, true) when it failed; the error is raised here, on the Lua side.
local function wrap(f)
  return function(...)
    local r, e = f(...)
    if e then raise(r) end
    return r
  end
end
R.wrap = wrap

function R.traceback(m)
  if type(m) ~= "string" then
    local ok, s = pcall(tostring, m)
    if ok and type(s) == "string" then
      m = s
    else
      m = "(error object is a " .. type(m) .. " value" .. (type(s) == "string" and "; tostring failed: " .. s or "") .. ")"
    end
  end
  return traceback(m, 2)
end

function R.index(t, k) return t[k] end
function R.setindex(t, k, v) t[k] = v end

-- "a.b.c" through globals and tables; nil as soon as a part is missing
function R.lookup(path)
  local v = G
  for part in gmatch(path, "[^%.]+") do
    local t = type(v)
    if t == "table" then
      local x = rawget(v, part)
      if x == nil then x = v[part] end
      v = x
    elseif t == "userdata" then
      v = v[part]
    else
      return nil
    end
    if v == nil then return nil end
  end
  return v
end

local function missing(name, k)
  return name .. " has no member '" .. tostring(k) .. "'"
end

-- The metatable of a bound type's instances. Methods, getters and a value type's number fields (read from its block)
-- are found by the native __index, setters by the native __newindex, without running Lua; the rest (aliases, unknown
-- names) comes to the functions here, past that native frame, so their errors name level 3. Methods, getters and
-- setters raise their own errors. A struct that crosses as a table holds its fields; aliases take the C# names of earlier
-- scripts ("X") to the Lua ones ("x"). The metamethods are the helper's too (operators check their operands' types).
function R.class(name, methods, getters, setters, mt, aliases, fields, numbers)
  mt.__index = newIndex(numbers, methods, getters, function(o, k)
    local a = aliases[k]
    if a ~= nil then
      if fields[a] then return rawget(o, a) end
      return o[a]
    end
    if fields[k] then return nil end
    error(missing(name, k), 3)
  end)
  mt.__newindex = newNewIndex(setters, function(o, k, v)
    local a = aliases[k]
    if fields[k] or (a ~= nil and fields[a]) then
      rawset(o, a or k, v)
      return
    end
    if getters[k] ~= nil or methods[k] ~= nil or a ~= nil then error(name .. "." .. tostring(k) .. " is read-only", 3) end
    error(missing(name, k), 3)
  end)
  mt.__name = name
  mt.__metatable = name
  return mt
end

-- The metatable of a value type's userdata (vectors, colours): a class's, with the number fields (name → where in the
-- block) read natively first; other fields, computed values and setters are C# entries under the Lua and the C# names.
function R.value(name, methods, getters, setters, mt, numbers, aliases)
  return R.class(name, methods, getters, setters, mt, aliases, {}, numbers)
end

-- A C# array or list by reference: 1-based integer keys, # for its count.
function R.list(get, set, len, mt)
  mt.__index = function(o, k)
    if type(k) ~= "number" then error("a C# list has no member '" .. tostring(k) .. "' (use list[i] and #list)", 2) end
    local r, e = get(o, k)
    if e then error(r, 2) end
    return r
  end
  mt.__newindex = function(o, k, v)
    local r, e = set(o, k, v)
    if e then error(r, 2) end
  end
  mt.__len = function(o)
    local r, e = len(o)
    if e then error(r, 2) end
    return r
  end
  mt.__name = "List"
  mt.__metatable = "List"
  return mt
end

-- The global table of a bound type: static methods (which raise their own errors) and constants are plain fields,
-- static properties go through the metatable.
function R.statics(name, t, methods, getters, setters, aliases)
  for k, f in pairs(methods) do t[k] = f end
  return setmetatable(t, {
    __index = function(_, k)
      local g = getters[aliases[k] or k]
      if g == nil then error(missing(name, k), 2) end
      local r, e = g()
      if e then error(r, 2) end
      return r
    end,
    __newindex = function(_, k, v)
      local s = setters[k]
      if s == nil then
        if getters[k] ~= nil or rawget(t, k) ~= nil then error(name .. "." .. tostring(k) .. " is read-only", 2) end
        error(missing(name, k), 2)
      end
      local r, e = s(v)
      if e then error(r, 2) end
    end,
    __name = name,
    __metatable = name,
  })
end

-- require: "Comm.Util", "Comm/Util" and "Comm/Util.lua" are one script, asked for as "Comm/Util" and
-- named "@Comm/Util.lua" in messages and tracebacks.
local readScript, baseLoad, baseRequire = cs.readScript, load, require
local whereLooked = wrap(cs.whereLooked)
local function scriptName(name)
  if name:sub(-4) == ".lua" then name = name:sub(1, -5) end
  return (name:gsub("%.", "/"))
end

-- require reads the script first, so a missing one is an error at the author's line; the searcher takes it from here
local pending = {}
local function searcher(name)
  local source = pending[name]
  pending[name] = nil
  if source == nil then
    local e
    source, e = readScript(name)
    if e then error(source, 2) end
    if source == nil then return "\n\tno script '" .. name .. "' in the script bundles" .. whereLooked(name) end
  end
  local f, err = baseLoad(source, "@" .. name .. ".lua", "t")
  if not f then error("error loading module '" .. name .. "':\n\t" .. err, 2) end
  return f, name .. ".lua"
end

function R.loadScript(name)
  name = scriptName(name)
  local source, e = readScript(name)
  if e then error(source, 2) end
  if source == nil then error("cannot open script '" .. name .. "': not found in the script bundles" .. whereLooked(name), 2) end
  local f, err = baseLoad(source, "@" .. name .. ".lua", "t")
  if not f then error(err, 2) end
  return f
end

-- The watchdog (LuaWatchdog.cs): scripts run without a hook until a call is over its time; then C# sets this
-- hook on the running Lua thread, and it raises the error at the running line. Only the message handler's own
-- lines run on, so the error keeps its traceback (what the handler calls, a __tostring say, is stopped).
-- Setting the hook once registers it for the main thread (its first run takes it off again); every coroutine
-- is made with it registered and resumed through a wrapper that tells C# which thread runs.
if cs.overdue then
  local overdue, unhook, setRunning = cs.overdue, cs.unhook, cs.running
  local sethook, create, resume, close, unpack, pack = debug.sethook, coroutine.create, coroutine.resume, coroutine.close, table.unpack, table.pack
  local running, handler = coroutine.running, R.traceback
  local function watchdog()
    local message = overdue()
    if not message or getinfo(2, "f").func == handler then return end
    -- named at the script's line, not at a wrapper of the runtime's nor the native helper's frame that called it
    local level = 2
    while true do
      local frame = getinfo(level, "S")
      if not frame then level = 2 break end
      if frame.source:sub(1, 10) ~= "@Pinwheel/" and frame.what ~= "C" then break end
      level = level + 1
    end
    error(message, level)
  end
  sethook(watchdog, "", 1)
  coroutine.create = function(f)
    local co = create(f)
    sethook(co, watchdog, "", 1)
    unhook(co)
    return co
  end
  local function resumeWatched(co, ...)
    setRunning(co)
    local r = pack(resume(co, ...))
    setRunning((running()))
    return unpack(r, 1, r.n)
  end
  coroutine.resume = resumeWatched
  -- as Lua's own: the coroutine's error goes on at the caller, a string one with the caller's position
  coroutine.wrap = function(f)
    local co = coroutine.create(f)
    return function(...)
      local r = pack(resumeWatched(co, ...))
      if r[1] then return unpack(r, 2, r.n) end
      close(co)
      if type(r[2]) == "string" then error(r[2], 2) end
      error(r[2], 0)
    end
  end
end

-- Games make many short-lived values (vectors, colours) beside a large heap that lives as long as the state (the
-- bindings, the game's tables): the generational collector leaves the long-lived part alone most of the time.
collectgarbage("generational")

-- Content scripts get no files, processes, native libraries, bytecode or debug access.
do
  local package, os, string = G.package, G.os, G.string
  G.dofile, G.loadfile, G.io = nil, nil, nil
  G.load = function(chunk, chunkName, _, ...)
    if select("#", ...) > 0 then return baseLoad(chunk, chunkName, "t", ...) end
    return baseLoad(chunk, chunkName, "t")
  end
  string.dump = nil
  local safeOs = { time = os.time, clock = os.clock, date = os.date }
  local safeDebug = { traceback = traceback }
  G.os, G.debug = safeOs, safeDebug
  package.loaded.os, package.loaded.debug, package.loaded.io = safeOs, safeDebug, nil
  package.loadlib, package.searchpath = nil, nil
  package.cpath, package.path = "", ""
  package.searchers = { package.searchers[1], searcher }
  local loaded, preload = package.loaded, package.preload
  G.require = function(name)
    if type(name) == "string" and loaded[name] == nil and preload[name] == nil then
      name = scriptName(name)
      if loaded[name] == nil and preload[name] == nil then
        local source, e = readScript(name)
        if e then error(source, 2) end
        if source == nil then error("module '" .. name .. "' not found: no script '" .. name .. "' in the script bundles" .. whereLooked(name), 2) end
        pending[name] = source
      end
    end
    return baseRequire(name)
  end
  local log = wrap(cs.print)
  G.print = function(...)
    local n, parts = select("#", ...), {}
    for i = 1, n do parts[i] = tostring((select(i, ...))) end
    log(concat(parts, "\t"))
  end
end

return R
