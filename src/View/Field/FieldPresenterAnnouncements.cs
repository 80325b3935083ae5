using R3;

namespace Game.View;

/// <summary>The announcements of the three kinds of field presenter, merged for the repositories that follow the current one.</summary>
public static class FieldPresenterAnnouncements
{
    public static Observable<IFieldPresenter> OnAnyGenerated =>
        Observable.Merge(
            PlayableFieldPresenter.OnGenerated.Select(static p => (IFieldPresenter)p),
            EditableFieldPresenter.OnGenerated.Select(static p => (IFieldPresenter)p),
            MapFieldPresenter.OnGenerated.Select(static p => (IFieldPresenter)p));
}
