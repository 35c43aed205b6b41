using StarTrace.Runtime;

namespace StarTrace.Game.Content;

/// <summary>
/// Every name by which the logic reaches its scene content: scenes, tags, object names, templates,
/// animation states and input buttons. The scene files carry these texts letter for letter, so they are
/// written here once and nowhere else.
/// </summary>
public static class ContentNames
{
    // ---- scenes -------------------------------------------------------------------------
    public const string MenuScene = "menu";
    public const string PrizeBoxScene = "PriceBox";
    public const string LetterSelectScene = "Mad";
    public const string NumberSelectScene = "MadNumber";
    public const string ColorSelectScene = "MadColor";
    public const string ArabicNumberSelectScene = "MadArabicNumber";

    /// <summary>The level shown after a family's last level unless the scene name marks the Arabic family.</summary>
    public const string AfterLastLevel = "GridHorizontalZoomScene";

    /// <summary>Substring of a scene name that marks a level of the Arabic numbers family (case-sensitive).</summary>
    public const string ArabicMarker = "Arabic";

    /// <summary>A level scene that no level list names, for trying the level frame on its own.</summary>
    public const string DemoLevelScene = "LevelDemo";

    // ---- tags found by lookup -----------------------------------------------------------
    public const string PointsTag = "points";
    public const string ExcellentTag = "Excellent";
    public const string VeryGoodTag = "VeryGood";
    public const string GoodTag = "good";
    public const string TryAgainTag = "TryAgain";
    public const string CharacterTag = "Character";
    public const string TraceSoundTag = "TK";
    public const string NoPointsTag = "YouDontHavePoint";
    public const string NewPrizeTag = "NewPrize";

    // ---- tags compared on contact -------------------------------------------------------
    public const string LineTag = "Line";
    public const string DraggableTag = "DragAble";

    // ---- objects found by name ----------------------------------------------------------
    public const string Canvas = "Canvas";
    public const string PanelCopy = PanelTemplate + CopySuffix;
    public const string Slider = "Slider";
    public const string ExitButton = "btnExit";
    public const string SettingsButton = "BtnSetting";

    /// <summary>A buy button's child shown once its prize is bought, so a child sees it is theirs.</summary>
    public const string OwnedMark = "Owned";

    // ---- resource templates -------------------------------------------------------------
    public const string PanelTemplate = "Panel";
    public const string TimeUpPanelTemplate = "TImeUpPanel";

    /// <summary>The hit effect; its stored name carries the copy suffix itself.</summary>
    public const string HitEffectTemplate = "CFX3_Hit_Misc_B_Gravity" + CopySuffix;
    public const string FireworkTemplate = "CFX_Firework_Trails_Gravity";

    /// <summary>What a copy's name gets after its template's name.</summary>
    public const string CopySuffix = SceneObject.CopySuffix;

    // ---- animation states of the character ----------------------------------------------
    public const string JumpState = "jump";
    public const string CryState = "Cray";
    public const string IdleState = "idel";

    // ---- answers of the drop target -----------------------------------------------------
    public static readonly string[] HomeEntryNames = { "1", "2", "3" };

    // ---- input --------------------------------------------------------------------------
    public const string PlayButton = "Play";

    // ---- the parents' corner ------------------------------------------------------------
    public const string ParentsCornerScene = "ParentsCorner";

    /// <summary>The grown-ups' settings, behind the menu's parent gate; the way to the parents' corner is there.</summary>
    public const string GrownUpsScene = "GrownUps";

    /// <summary>Asks who is playing, at the start when several children play on this computer.</summary>
    public const string WhoIsPlayingScene = "WhoIsPlaying";

    /// <summary>A tracing level's figure, and under it the guide lines, one child a stroke in the taught order.</summary>
    public const string Figure = "Figure";
    public const string FigureGuide = "Guide";
    public const string FigureGuidePath = Figure + "/" + FigureGuide;

    /// <summary>Under the figure, one start mark a stroke in the taught order, each with its ring where the pen goes down.</summary>
    public const string FigureStarts = "Starts";
    public const string FigureStartsPath = Figure + "/" + FigureStarts;
    public const string StartRing = "Ring";
}
