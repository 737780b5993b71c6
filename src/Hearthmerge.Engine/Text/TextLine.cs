namespace Hearthmerge.Engine.Text;

/// <summary>A line of laid-out text: its pieces are <c>Pieces[FirstPiece .. FirstPiece + PieceCount]</c>.</summary>
public readonly record struct TextLine(int FirstPiece, int PieceCount, float Y, float Width, float Height);
