/*
 * Builds the new text of two scene files in memory from the prize list and hands it back; nothing
 * here writes to disk. Generate reads the prizes once, has BuyButtons and Places turn each into a
 * block of JSON lines, has List make the matching reference arrays, and passes both to Write,
 * which puts them between the marks of the existing file. A prize's index in the list ties it all
 * together: it numbers the objects, sets their grid cells, is the argument a button sends and
 * forms the reference paths, so reordering prizes changes all of these at once.
 */
using System.Globalization;
using StarTrace.Game.Content;

namespace StarTrace.PrizeGen;

/// <summary>A file of the content folder as the generator would write it.</summary>
public readonly record struct GeneratedFile(string RelativePath, string Text);

/// <summary>
/// Writes the twenty near-identical parts of two scenes from the prize list: the shop's buy buttons in the
/// menu (each choosing its prize, then buying it for its price) and the prize box's places with their displays.
/// Only the marked regions are written; the rest of each scene is kept by hand.
/// </summary>
public static class PrizeScenes
{
    /// <summary>
    /// Relative to the content folder: Write reads the file there, error messages name it, and the
    /// caller joins the path to the folder again to compare and save.
    /// </summary>
    public const string MenuFile = "scenes/" + ContentNames.MenuScene + ".json";
    public const string PrizeBoxFile = "scenes/" + ContentNames.PrizeBoxScene + ".json";

    /// <summary>The menu object that carries the menu controller, the buy buttons' target.</summary>
    public const string MenuController = "@Menu";
    /// <summary>
    /// Used only to form references. The buttons take their real parent from where the region's
    /// marks stand in the scene, so moving the marks under another object means changing this path
    /// too.
    /// </summary>
    public const string BuyGrid = "@MenuCanvas/BuyPanel/Card/Grid";
    public const string PlacesGrid = "@Canvas/Album/Places";

    /// <summary>
    /// Shared by both grids: twenty prizes fill four rows of five.
    /// </summary>
    public const int Columns = 5;

    // Buy button and prize place sizes and gaps, in design pixels.
    private const int ButtonWidth = 212, ButtonHeight = 104, ButtonGapX = 12, ButtonGapY = 10;
    /// <summary>
    /// The whole grid of places is 5 × 196 + 4 × 16 = 1044 wide and 4 × 124 + 3 × 12 = 532 high.
    /// </summary>
    private const int PlaceWidth = 196, PlaceHeight = 124, PlaceGapX = 16, PlaceGapY = 12;

    /// <summary>
    /// Both texts are complete before the list is returned, so a bad prize list or a missing mark
    /// in either scene throws before the caller has anything to save.
    /// </summary>
    public static List<GeneratedFile> Generate(string contentRoot)
    {
        var prizes = Prize.ReadAll(contentRoot);
        return
        [
            Write(contentRoot, MenuFile, ("buy-buttons", BuyButtons(prizes)), ("buy-button-list", List("BuyBtns", BuyGrid, "BuyBtn", ""))),
            Write(contentRoot, PrizeBoxFile, ("prize-places", Places(prizes)), ("prize-display-list", List("Prices", PlacesGrid, "Place", "/Prize"))),
        ];
    }

    private static GeneratedFile Write(string contentRoot, string file, params (string Name, List<string> Lines)[] regions)
    {
        string text = File.ReadAllText(Path.Combine(contentRoot, file));
        // Each replacement works on the result of the one before, so all regions of a file end up
        // in one text. A region name must match its marks in the scene, or Replace throws.
        foreach (var (name, lines) in regions) text = GeneratedRegions.Replace(text, file, name, lines);
        return new GeneratedFile(file, text);
    }

    private static List<string> BuyButtons(List<Prize> prizes)
    {
        var lines = new List<string>();
        for (int i = 0; i < prizes.Count; i++)
        {
            var p = prizes[i];
            // Column first, then row by whole-number division: prize 7 is in column 2 of row 1, at
            // x = 2 × 224 = 448 and y = 1 × 114 = 114.
            int x = i % Columns * (ButtonWidth + ButtonGapX), y = i / Columns * (ButtonHeight + ButtonGapY);
            // In these strings only doubled braces insert a value; single ones are JSON. The
            // picture goes in unescaped, which works because Prize.ReadAll refuses quotes and
            // backslashes.
            lines.AddRange(
            [
                $$"""{""",
                $$"""  "name": "BuyBtn{{i}}", "position": [{{x}}, {{y}}],""",
                $$"""  "components": [""",
                $$"""    { "kind": "UiRect", "Size": [{{ButtonWidth}}, {{ButtonHeight}}], "Anchor": [0, 0], "Pivot": [0, 0] },""",
                $$"""    { "kind": "Image", "Color": "#FFFFFF", "Roundness": 0.35 },""",
                $$"""    { "kind": "Button", "onClick": [""",
                $$"""      { "target": "{{MenuController}}", "handler": "TrainSoundController.ChangeIndex", "arg": {{i}} },""",
                $$"""      { "target": "{{MenuController}}", "handler": "TrainSoundController.BuyItembtn", "arg": {{p.Price}} }""",
                $$"""    ] }""",
                $$"""  ],""",
                $$"""  "children": [""",
                $$"""    { "name": "Price", "position": [96, 0], "components": [ { "kind": "UiRect", "Size": [70, 60], "Anchor": [0, 0.5], "Pivot": [0, 0.5] }, { "kind": "TextLabel", "Text": "{{Number(p.Price)}}", "FontSize": 40, "Color": "#5A3A00", "Align": "Right" } ] },""",
                $$"""    { "name": "Coin", "position": [-8, 0], "components": [ { "kind": "UiRect", "Size": [34, 34], "Anchor": [1, 0.5], "Pivot": [1, 0.5] }, { "kind": "Image", "Picture": "icon_coin" } ] },""",
                $$"""    { "name": "Sticker", "position": [8, 0], "components": [ { "kind": "UiRect", "Size": [88, 88], "Anchor": [0, 0.5], "Pivot": [0, 0.5] }, { "kind": "Image", "Picture": "{{p.Picture}}" } ] },""",
                $$"""    { "name": "{{ContentNames.OwnedMark}}", "active": false, "position": [-6, 0], "components": [ { "kind": "UiRect", "Size": [72, 72], "Anchor": [1, 0.5], "Pivot": [1, 0.5] }, { "kind": "Image", "Picture": "icon_owned" } ] }""",
                $$"""  ]""",
                $$"""},""",
            ]);
        }
        return lines;
    }

    private static List<string> Places(List<Prize> prizes)
    {
        var lines = new List<string>();
        for (int i = 0; i < prizes.Count; i++)
        {
            var p = prizes[i];
            int x = i % Columns * (PlaceWidth + PlaceGapX), y = i / Columns * (PlaceHeight + PlaceGapY);
            // The name label holds a string-table key, not the name itself: "Fire engine" gives
            // "prize.FireEngine". The "Prize" child starts inactive, and its name must stay in
            // step with the "/Prize" suffix given to List.
            lines.AddRange(
            [
                $$"""{""",
                $$"""  "name": "Place{{i}}", "position": [{{x}}, {{y}}],""",
                $$"""  "components": [ { "kind": "UiRect", "Size": [{{PlaceWidth}}, {{PlaceHeight}}], "Anchor": [0, 0], "Pivot": [0, 0] }, { "kind": "Image", "Color": "#F1DDB8", "Roundness": 0.3 } ],""",
                $$"""  "children": [""",
                $$"""    { "name": "Empty", "components": [ { "kind": "UiRect", "Size": [{{PlaceWidth}}, {{PlaceHeight}}] }, { "kind": "TextLabel", "Text": "?", "FontSize": 72, "Color": "#DCC196" } ] },""",
                $$"""    {""",
                $$"""      "name": "Prize", "active": false,""",
                $$"""      "components": [ { "kind": "UiRect", "Size": [{{PlaceWidth}}, {{PlaceHeight}}] }, { "kind": "Image", "Color": "#FFFFFF", "Roundness": 0.3 } ],""",
                $$"""      "children": [""",
                $$"""        { "name": "Sticker", "position": [0, 6], "components": [ { "kind": "UiRect", "Size": [92, 92], "Anchor": [0.5, 0], "Pivot": [0.5, 0] }, { "kind": "Image", "Picture": "{{p.Picture}}" } ] },""",
                $$"""        { "name": "Name", "position": [0, -2], "components": [ { "kind": "UiRect", "Size": [{{PlaceWidth - 8}}, 26], "Anchor": [0.5, 1], "Pivot": [0.5, 1] }, { "kind": "TextLabel", "Key": "{{NameKey(p)}}", "FontSize": 22, "Color": "#7A4B12" } ] }""",
                $$"""      ]""",
                $$"""    }""",
                $$"""  ]""",
                $$"""},""",
            ]);
        }
        return lines;
    }

    // "BuyBtns": [ "@…/BuyBtn0", … ], one reference a line.
    private static List<string> List(string field, string parent, string prefix, string suffix)
    {
        var lines = new List<string> { $"\"{field}\": [" };
        // Counts to Prize.Count without seeing the prizes; ReadAll has already insisted on exactly
        // that many, so each reference has its object. The last entry keeps its comma too, so the
        // scene's reader must accept trailing commas.
        for (int i = 0; i < Prize.Count; i++) lines.Add($"  \"{parent}/{prefix}{i}{suffix}\",");
        lines.Add("],");
        return lines;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The string-table key of a prize's name: "prize." and the name without blanks ("prize.FireEngine").</summary>
    public static string NameKey(Prize p) => "prize." + string.Concat(p.Name.Split(' ').Select(w => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..]));
}
