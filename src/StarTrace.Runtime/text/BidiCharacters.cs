using System.Globalization;
using System.Text;

namespace StarTrace.Runtime.Texts;

/// <summary>
/// The bidirectional type of a character: the right-to-left blocks, the characters of numbers and the spaces are
/// listed; the rest follows from the general category (letters are left to right, marks take their base's type,
/// punctuation and symbols are neutral).
/// </summary>
public static class BidiCharacters
{
    public static BidiClass Of(int codepoint)
    {
        switch (codepoint)
        {
            case 0x200E: return BidiClass.LeftToRight;   // left-to-right mark
            case 0x200F: return BidiClass.RightToLeft;   // right-to-left mark
            case 0x061C: return BidiClass.ArabicLetter;  // Arabic letter mark
            case 0x0009 or 0x000B or 0x001F: return BidiClass.SegmentSeparator;
            case 0x000A or 0x000D or >= 0x001C and <= 0x001E or 0x0085 or 0x2029: return BidiClass.ParagraphSeparator;
            case 0x000C or 0x0020 or 0x1680 or >= 0x2000 and <= 0x200A or 0x2028 or 0x205F or 0x3000: return BidiClass.Whitespace;
            case >= 0x0030 and <= 0x0039 or 0x00B2 or 0x00B3 or 0x00B9 or >= 0x06F0 and <= 0x06F9 or 0x2070
                or >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089 or >= 0xFF10 and <= 0xFF19:
                return BidiClass.EuropeanNumber;
            case >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605 or 0x06DD:
                return BidiClass.ArabicNumber;
            case 0x002B or 0x002D or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63
                or 0xFF0B or 0xFF0D:
                return BidiClass.EuropeanSeparator;
            case >= 0x0023 and <= 0x0025 or >= 0x00A2 and <= 0x00A5 or 0x00B0 or 0x00B1 or 0x066A
                or >= 0x2030 and <= 0x2034 or >= 0x20A0 and <= 0x20CF or 0x212E or 0x2213 or 0xFE5F or 0xFE69
                or 0xFE6A or >= 0xFF03 and <= 0xFF05 or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return BidiClass.EuropeanTerminator;
            case 0x002C or 0x002E or 0x002F or 0x003A or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52
                or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CommonSeparator;
            case 0x00AD or >= 0x200B and <= 0x200D or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x2069 or 0xFEFF:
                return BidiClass.BoundaryNeutral;
        }
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NonspacingMark;
        if (category is UnicodeCategory.Control or UnicodeCategory.Format) return BidiClass.BoundaryNeutral;
        if (IsArabicBlock(codepoint))
            return codepoint is 0x06DE or 0x06E9 or 0xFD3E or 0xFD3F ? BidiClass.OtherNeutral : BidiClass.ArabicLetter;
        if (IsRightToLeftBlock(codepoint)) return BidiClass.RightToLeft;
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse
                or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned => BidiClass.LeftToRight,
            _ => BidiClass.OtherNeutral,
        };
    }

    /// <summary>Whether a text holds a right-to-left character, so that its order on screen differs from its order in memory.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (char c in text)
        {
            // Every right-to-left block lies at or above U+0590; most text never gets past this test.
            if (c < 0x0590) continue;
            if (char.IsSurrogate(c))
            {
                foreach (Rune r in text.EnumerateRunes())
                    if (IsStrongRightToLeft(Of(r.Value))) return true;
                return false;
            }
            if (IsStrongRightToLeft(Of(c))) return true;
        }
        return false;
    }

    private static bool IsStrongRightToLeft(BidiClass type) => type is BidiClass.RightToLeft or BidiClass.ArabicLetter;

    // Arabic, Syriac, Arabic Supplement, Thaana, Syriac Supplement, the Arabic Extended blocks and presentation forms.
    private static bool IsArabicBlock(int cp) => cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF
        or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE or >= 0x1EE00 and <= 0x1EEFF;

    // Hebrew, N'Ko, Samaritan, Mandaic, Hebrew presentation forms, and the right-to-left historic scripts.
    private static bool IsRightToLeftBlock(int cp) => cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F
        or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;
}
