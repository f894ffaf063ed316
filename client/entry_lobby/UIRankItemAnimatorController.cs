using Platform;

/// <summary>The badge of a rank row; the rank screens give it its animation.</summary>
public partial class UIRankItemAnimatorController : Behaviour
{
    /// <summary>The rank row's id.</summary>
    public int Id;
}
