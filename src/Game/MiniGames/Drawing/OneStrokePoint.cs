/*
 * Keeps one point's links as two arrays matched by index: _lineConnectPoint names the neighbours
 * and _linePassCheck records which of those links have been traced. Awake and Reset size the flags
 * from the links, and IsVaild spends links one neighbour at a time.
 */
using Loom;
using Loom.UI;

namespace MistyHarbour.MiniGames.Drawing;

/// <summary>One point of a one-stroke level: the points it connects to, and which of those links are traced.</summary>
public sealed class OneStrokePoint : Component
{
    private static readonly Color NormalTint = new(0f, 0f, 1f, 1f);
    private static readonly Color ReachedTint = new(1f, 0f, 0f, 1f);

    public int pointNumber;
    public bool[] _linePassCheck = [];
    public OneStrokePoint?[] _lineConnectPoint = [];
    public Image? imgBackGround;
    public RectTransform? rectTransform;

    protected override void Awake()
    {
        rectTransform = SceneObject.RectTransform;
        pointNumber = _lineConnectPoint.Length;
        _linePassCheck = new bool[pointNumber];
    }

    public OneStrokePoint?[] GetConnectPoint() => _lineConnectPoint;

    public void SetStyle(bool isNormal)
    {
        if (imgBackGround != null)
            imgBackGround.Color = isNormal ? NormalTint : ReachedTint;
    }

    /// <summary>
    /// Replacing the array clears the traced flags, since a new bool array starts all false. A
    /// point with no links keeps its current tint.
    /// </summary>
    public void Reset()
    {
        pointNumber = _lineConnectPoint.Length;
        _linePassCheck = new bool[pointNumber];
        if (pointNumber > 0)
            SetStyle(true);
    }

    /// <summary>Marks every not yet traced link to <paramref name="other"/> as traced; whether one was.</summary>
    public bool IsVaild(OneStrokePoint other)
    {
        // Links assigned after Awake can leave the flags at another length; a fresh array avoids
        // indexing past the end, at the cost of forgetting earlier traces.
        if (_linePassCheck.Length != _lineConnectPoint.Length)
            _linePassCheck = new bool[_lineConnectPoint.Length];
        var marked = false;
        for (var i = 0; i < _lineConnectPoint.Length; i++)
        {
            // A neighbour listed twice has both entries marked in one call, so a second call for
            // it returns false.
            if (!_linePassCheck[i] && _lineConnectPoint[i] == other)
            {
                _linePassCheck[i] = true;
                marked = true;
            }
        }
        return marked;
    }
}
