using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud.Instruments;

/// <summary>An image fill that moves in steps: each segment shows a set fill over its share of the range.</summary>
public class ImgFillDiscreter : Behaviour
{
    [Serializable]
    public class Segment
    {
        public float _fillAmountToShow;
        public float _fillRange;

        public float FillAmountThoShow => _fillAmountToShow;
        public float FillRange => _fillRange;
        public void SetFillRange(float range) => _fillRange = range;
    }

    public List<Segment> _segments = new();
    [NonSerialized] private Image? _img;

    protected override void Awake()
    {
        _img = GetComponent<Image>();
        ComputeRanges();
    }

    /// <summary>Segment i (of N) covers up to (i + 1) / N of the range.</summary>
    public void ComputeRanges()
    {
        float sum = 0f, step = 1f / _segments.Count;
        foreach (var segment in _segments)
        {
            sum += step;
            segment.SetFillRange(sum);
        }
    }

    public void SetImageFill(float fillValue)
    {
        if (_img != null)
            _img.FillAmount = GetSegmentByFillValue(fillValue);
    }

    public float GetSegmentByFillValue(float fillValue)
    {
        foreach (var segment in _segments)
            if (fillValue > 0f && fillValue <= segment.FillRange)
                return segment.FillAmountThoShow;
        return fillValue;
    }
}
