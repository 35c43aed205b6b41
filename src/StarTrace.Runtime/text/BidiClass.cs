namespace StarTrace.Runtime.Texts;

/// <summary>
/// The bidirectional character types that <see cref="BidiOrder"/> tells apart: the strong ones, the weak ones that
/// numbers are made of, and the neutrals. Explicit embeddings and isolates are not supported; their controls count
/// as <see cref="BoundaryNeutral"/>.
/// </summary>
public enum BidiClass : byte
{
    /// <summary>Left to right: Latin letters and most other scripts.</summary>
    LeftToRight,
    /// <summary>Right to left: Hebrew and the other right-to-left scripts but Arabic.</summary>
    RightToLeft,
    /// <summary>Arabic letters: right to left, and European digits after them are Arabic numbers.</summary>
    ArabicLetter,
    /// <summary>European digits (0–9, the Persian digits).</summary>
    EuropeanNumber,
    /// <summary>Plus and minus signs.</summary>
    EuropeanSeparator,
    /// <summary>Signs that go with a number: #, $, %, degrees, currencies.</summary>
    EuropeanTerminator,
    /// <summary>The Arabic-Indic digits and their separators.</summary>
    ArabicNumber,
    /// <summary>Signs between the digits of a number: comma, full stop, slash, colon, no-break space.</summary>
    CommonSeparator,
    /// <summary>Combining marks: they take the type of the character they sit on.</summary>
    NonspacingMark,
    /// <summary>Joiners and invisible controls: like a mark, they take the type before them.</summary>
    BoundaryNeutral,
    /// <summary>Line and paragraph breaks.</summary>
    ParagraphSeparator,
    /// <summary>Tabs.</summary>
    SegmentSeparator,
    /// <summary>Spaces.</summary>
    Whitespace,
    /// <summary>Other punctuation and symbols.</summary>
    OtherNeutral,
}
