namespace Skirmish.Game.Ai;

/// <summary>
/// Taking and leaving cover. The cover registry answers with the nearest free point; a bot that finds none
/// goes to the point itself (at a point) or stays as it is (towards a threat).
/// </summary>
public partial class AiActorController
{
    public bool FindCover() => FindCoverAtPoint(actor.Position());

    public bool FindCoverAtPoint(Vector3 point)
    {
        LeaveCover();
        inCover = false;
        cover = CoverManager.instance ? CoverManager.instance!.ClosestVacant(point) : null;
        CancelPath();
        if (!cover)
        {
            cover = null;
            Goto(point);
            return false;
        }
        TakeCover();
        return true;
    }

    public bool FindCoverTowards(Vector3 direction)
    {
        LeaveCover();
        inCover = false;
        cover = CoverManager.instance ? CoverManager.instance!.ClosestVacantCoveringDirection(actor.Position(), direction) : null;
        if (!cover)
        {
            cover = null;
            return false;
        }
        TakeCover();
        return true;
    }

    void TakeCover()
    {
        cover!.taken = true;
        Goto(cover.transform.position);
        StartSprint();
    }

    public void LeaveCover()
    {
        inCover = false;
        if (cover) cover!.taken = false;
        cover = null;
    }

    public bool HasCover() => cover;

    public bool IsMovingToCover() => cover && !inCover;

    public bool InCover() => inCover;
}
