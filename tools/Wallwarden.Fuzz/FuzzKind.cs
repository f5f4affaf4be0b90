namespace Wallwarden.Fuzz;

/// <summary>How an input was made from the good records.</summary>
public enum FuzzKind
{
    /// <summary>One bit of the save text flipped, the text's check beside it.</summary>
    SaveFlip,

    /// <summary>One bit of the save text flipped, no check (an older file).</summary>
    SaveFlipNoCheck,

    /// <summary>The save text cut short, its check beside it.</summary>
    SaveTruncate,

    /// <summary>The save text cut short, no check.</summary>
    SaveTruncateNoCheck,

    /// <summary>One bit of a whole prefs.json flipped (a previous copy beside it or not).</summary>
    FileFlip,

    /// <summary>A whole prefs.json cut short (a previous copy beside it or not).</summary>
    FileTruncate,

    /// <summary>The start of one record's text joined to the end of another's, the first one's check beside it.</summary>
    Splice,

    /// <summary>The same splice, no check.</summary>
    SpliceNoCheck,

    /// <summary>Random XML with the record's element names, encrypted with the save key (half of them with a valid check).</summary>
    RandomXml,
}
