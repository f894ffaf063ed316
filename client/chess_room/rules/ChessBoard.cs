/// <summary>The grid of one position, indexed [row, column]; an empty point holds null.</summary>
public class ChessBoard
{
    public const int RowBoard = 10;
    public const int ColumnBoard = 9;

    public Chess?[,] board;

    public ChessBoard(Chess?[,] board)
    {
        this.board = board;
    }

    public static Chess?[,] NewGrid() => new Chess?[RowBoard, ColumnBoard];

    public Chess?[,] CloneNewBoard()
    {
        var copy = NewGrid();
        for (int y = 0; y < RowBoard; y++)
        {
            for (int x = 0; x < ColumnBoard; x++)
                copy[y, x] = board[y, x];
        }
        return copy;
    }
}
