-- The settings corner's values, kept in the key-value store (table "settings"): sound on or off, the language.
local Settings = {}
local TABLE = "settings"

local function store()
  local db = SQLite.Instance
  if not db.IsOpen then db:Open() end
  db:CreateTable(TABLE)
  return db
end

function Settings.SoundOn() return store():GetValue(TABLE, "sound", true) end

function Settings.SetSoundOn(on)
  store():SetValue(TABLE, "sound", on)
  Settings.ApplySound()
end

-- "en" or "zh": the device's language until the child picks one, as the launch page does.
local chinese = {
  [SystemLanguage.Chinese] = true, [SystemLanguage.ChineseSimplified] = true, [SystemLanguage.ChineseTraditional] = true,
}
function Settings.DeviceLanguage() return chinese[PlatformInfo.Language] and "zh" or "en" end
function Settings.Language() return store():GetValue(TABLE, "language", Settings.DeviceLanguage()) end

function Settings.SetLanguage(language) store():SetValue(TABLE, "language", language) end

function Settings.ApplySound()
  local audio = AudioManager.Instance
  local on = Settings.SoundOn()
  audio.volume = on and 1 or 0
end

return Settings
