-- "cjson" raises errors; "cjson.safe" returns nil and the message from encode and decode instead (its option
-- functions still raise, as lua-cjson's do). Each module, and each one cjson.new makes, has its own settings.
local wrap, newFunctions, null, version = ...
local function safe(f)
  return function(...)
    local r, e = f(...)
    if e then return nil, (r:gsub("^cjson%.[%a_]+: ", "")) end
    return r
  end
end
local function module(name, isSafe)
  local raw = newFunctions()
  local m = { null = null, _NAME = name, _VERSION = version }
  for k, f in pairs(raw) do m[k] = wrap(f) end
  -- Its three settings come as one table, so that a second result is never taken for an error flag.
  local sparse = raw.encode_sparse_array
  m.encode_sparse_array = function(...)
    local t, e = sparse(...)
    if e then error(t, 2) end
    return t[1], t[2], t[3]
  end
  if isSafe then m.encode, m.decode = safe(raw.encode), safe(raw.decode) end
  m.new = function() return module(name, isSafe) end
  return m
end
package.loaded.cjson = module("cjson", false)
package.loaded["cjson.safe"] = module("cjson.safe", true)
return true
