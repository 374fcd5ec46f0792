/*
 * Maps .NET cultures and text to one enum value. FromCulture does the core work: it splits Chinese
 * by the tags in the culture's name and looks up other languages by ISO code, giving Unknown when
 * the table has no entry. Parse tries its text as an enum name first, then as a culture name that
 * it hands to FromCulture. The tables are filled once and only read afterwards, so the methods can
 * be called in any order.
 */
using System.Globalization;

namespace Pinwheel.Platform;

/// <summary>The device's language by English name; content picks its text tables by these names ("ChineseSimplified").</summary>
public enum SystemLanguage
{
    Unknown,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}

public static class SystemLanguages
{
    /// <summary>
    /// "zh" has no entry because FromCulture settles Chinese before it looks here. Norwegian needs
    /// three codes, since a culture may be given as Bokmål (nb), Nynorsk (nn) or plain Norwegian
    /// (no).
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = SystemLanguage.Arabic, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    static readonly string[] SimplifiedChineseTags = ["zh-Hans", "zh-CN", "zh-SG"];
    static readonly string[] TraditionalChineseTags = ["zh-Hant", "zh-TW", "zh-HK", "zh-MO"];

    /// <summary>The language of a culture; Chinese is told apart by script or region, plain "zh" stays unspecified.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        string name = culture.Name;
        if (culture.TwoLetterISOLanguageName.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The two-letter code is "zh" for all Chinese cultures, so the full name must decide.
            // "zh-Hans-HK" matches "zh-Hans" and is Simplified, while "zh-HK" matches only in the
            // Traditional list.
            if (SimplifiedChineseTags.Any(tag => HasPrefixTag(name, tag))) return SystemLanguage.ChineseSimplified;
            if (TraditionalChineseTags.Any(tag => HasPrefixTag(name, tag))) return SystemLanguage.ChineseTraditional;
            return SystemLanguage.Chinese;
        }
        return ByIsoCode.GetValueOrDefault(culture.TwoLetterISOLanguageName, SystemLanguage.Unknown);
    }

    /// <summary>Chinese in any script, or unspecified.</summary>
    public static bool IsChinese(this SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    /// <summary>Reads a language given by its name ("ChineseTraditional") or by a culture name ("zh-TW").</summary>
    public static SystemLanguage Parse(string text)
    {
        // Enum.TryParse also accepts numbers, so "3" would come back as ChineseSimplified. The int
        // test rejects such text and sends it on to the culture lookup.
        if (Enum.TryParse(text, ignoreCase: true, out SystemLanguage named) && !int.TryParse(text, out _)) return named;
        try
        {
            // Without predefinedOnly, some platforms build a culture for any well-formed name, and
            // a typo would end as Unknown instead of an error. A real culture whose language is
            // not in the table still returns Unknown.
            return FromCulture(CultureInfo.GetCultureInfo(text, predefinedOnly: true));
        }
        catch (CultureNotFoundException)
        {
            throw new ArgumentException($"'{text}' is neither a language name (such as ChineseSimplified) nor a culture name (such as zh-CN)");
        }
    }

    /// <summary>
    /// The added "-" makes the match end at a whole subtag: "zh-Hant-TW" matches "zh-Hant", but a
    /// longer subtag that merely begins with the same letters does not.
    /// </summary>
    static bool HasPrefixTag(string cultureName, string tag) =>
        cultureName.Equals(tag, StringComparison.OrdinalIgnoreCase)
        || cultureName.StartsWith(tag + "-", StringComparison.OrdinalIgnoreCase);
}
