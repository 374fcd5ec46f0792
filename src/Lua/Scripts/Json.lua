-- "cjson" raises errors; "cjson.safe" returns nil and the message instead.
local wrap, encode, decode, null = ...
local function safe(f)
  return function(...)
    local r, e = f(...)
    if e then return nil, (r:gsub("^cjson%.%a+: ", "")) end
    return r
  end
end
package.loaded.cjson = { encode = wrap(encode), decode = wrap(decode), null = null, _NAME = "cjson" }
package.loaded["cjson.safe"] = { encode = safe(encode), decode = safe(decode), null = null, _NAME = "cjson.safe" }
return true
