-- The per-frame beats. A listener is a function and an optional self; one that fails is reported and the
-- others still run. Listeners added during a beat first run on the next one; one removed during a beat
-- is not called again, even later in the same beat.
local report = ...
local xpcall, traceback, error, type = xpcall, debug.traceback, error, type
local NONE = {}

local Beat = {}
Beat.__index = Beat
Beat.__metatable = "Beat"

local function new(name)
  return setmetatable({ name = name, fns = {}, selves = {}, n = 0, running = false, removed = false }, Beat)
end

function Beat:Add(fn, obj)
  if type(fn) ~= "function" then error(self.name .. ":Add: function expected, got " .. type(fn), 2) end
  local n = self.n + 1
  self.fns[n], self.selves[n], self.n = fn, obj == nil and NONE or obj, n
end

function Beat:Remove(fn, obj)
  local key, fns, selves = obj == nil and NONE or obj, self.fns, self.selves
  for i = 1, self.n do
    if fns[i] == fn and selves[i] == key then
      if self.running then
        fns[i], self.removed = false, true
      else
        table.remove(fns, i)
        table.remove(selves, i)
        self.n = self.n - 1
      end
      return true
    end
  end
  return false
end

function Beat:Count()
  local c = 0
  for i = 1, self.n do if self.fns[i] then c = c + 1 end end
  return c
end

local function handler(m) return traceback(tostring(m), 2) end

local function run(beat)
  if beat.running then return end
  beat.running = true
  local fns, selves = beat.fns, beat.selves
  for i = 1, beat.n do
    local fn = fns[i]
    if fn then
      local s = selves[i]
      local ok, err
      if s == NONE then ok, err = xpcall(fn, handler) else ok, err = xpcall(fn, handler, s) end
      if not ok then report(beat.name, err) end
    end
  end
  beat.running = false
  if beat.removed then
    local j = 0
    for i = 1, beat.n do
      if fns[i] then j = j + 1; fns[j], selves[j] = fns[i], selves[i] end
    end
    for i = j + 1, beat.n do fns[i], selves[i] = nil, nil end
    beat.n, beat.removed = j, false
  end
end

UpdateBeat, LateUpdateBeat, FixedUpdateBeat = new("UpdateBeat"), new("LateUpdateBeat"), new("FixedUpdateBeat")
return {
  update = function() run(UpdateBeat) end,
  lateUpdate = function() run(LateUpdateBeat) end,
  fixedUpdate = function() run(FixedUpdateBeat) end,
}
