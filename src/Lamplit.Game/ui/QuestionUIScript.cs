/// <summary>Markers over puzzles still open: number locks, and memos with entries whose event is not complete.</summary>
public class QuestionUIScript : HintMarkerBase<QuestionUIScript>
{
    protected override bool Marks(RayCastObjectBase o)
    {
        if (o.done) return false;
        if (o.GetType() == typeof(RayCastNumObject)) return true;
        return o.GetType() == typeof(RayCastMemoObject) && ((RayCastMemoObject)o).memoItemCount(true) > 0;
    }
}
