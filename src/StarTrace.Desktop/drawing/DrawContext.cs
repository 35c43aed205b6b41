namespace StarTrace.Desktop.Drawing;

/// <summary>
/// What a drawer is handed with each thing it reports or draws: the tools, the world's view in design pixels, the
/// frame's number and clock, and which drawing pass of the frame this is (a partial redraw draws the frame once for
/// each damaged rectangle).
/// </summary>
internal readonly record struct DrawContext(DrawingTools Tools, WorldView View, long Frame, double Now, int Pass);
