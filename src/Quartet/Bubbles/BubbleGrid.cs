using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>Which bubble stands in which cell; an extra row below the field lets a cell there be looked up.</summary>
public sealed class BubbleGrid : Component
{
    public Bubble?[,] _grids = new Bubble?[0, 0];
    public int _rows;
    public int _cols;

    private readonly List<int> _types = new(8);

    public BubbleGrid()
    {
        _rows = G.rows + 1;
        _cols = G.cols;
        _grids = new Bubble?[_rows, _cols];
    }

    /// <summary>The colours cell by cell, kept in step with the bubbles for the searches.</summary>
    public BubbleField Field { get; } = new();

    public int Count => Field.Count;

    public int MaxRow => Field.MaxRow;

    public Bubble? Get(Index index) => _grids[index.row, index.col];

    public Bubble? Get(int row, int col) => _grids[row, col];

    public void Set(Index index, Bubble? bubble)
    {
        _grids[index.row, index.col] = bubble;
        Field.Set(index, bubble is null ? BubbleField.Empty : bubble.type);
    }

    public void Set(int row, int col, Bubble? bubble) => Set(new Index(row, col), bubble);

    /// <summary>Empties a cell; the bubble's object lives on (it falls away by itself).</summary>
    public void Remove(Index index) => Set(index, null);

    /// <summary>Moves every stored bubble to the centre of its cell in <paramref name="rect"/>.</summary>
    public void Recalculate(BoardRect rect)
    {
        for (int r = 0; r < _rows; r++)
        {
            for (int c = 0; c < _cols; c++)
            {
                Bubble? b = _grids[r, c];
                if (b is not null && !b.IsDestroyed)
                {
                    b.Transform.Position = Misc.IndexToPosition(rect, new Index(r, c), -1);
                }
            }
        }
    }

    /// <summary>The distinct colours of rows 0 to 13, in first-seen order. The list is reused by the next call.</summary>
    public List<int> GetAllUniqueTypes()
    {
        Field.GetAllUniqueTypes(_types);
        return _types;
    }

    /// <summary>Destroys every bubble of rows 0 to 13 and empties the cells.</summary>
    public void Reset()
    {
        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < _cols; c++)
            {
                Bubble? b = _grids[r, c];
                if (b is not null)
                {
                    b.SceneObject.Destroy();
                    Set(r, c, null);
                }
            }
        }
    }
}
