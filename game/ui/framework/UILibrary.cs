using Engine;
using Vandrik.Foundation;

namespace Vandrik.UI;

/// <summary>One entry of the window library: the template's object name and the template.</summary>
[Serializable]
public sealed class UIData
{
    public string name = "";
    public WindowTemplate? view;

    public UIData() { }

    public UIData(WindowTemplate view)
    {
        this.view = view;
        name = view.name;
    }
}

/// <summary>The window library: the view templates and the popup templates, each with its settings.</summary>
public sealed class UILibrary : DataAsset
{
    public List<UIData> ListView = new();
    public List<UIData> ListPopup = new();

    /// <summary>A library of every registered window type (see <see cref="WindowBuilders"/>).</summary>
    public static UILibrary FromRegistry()
    {
        var lib = CreateInstance<UILibrary>();
        foreach (var t in WindowBuilders.All)
            (t.kind == WindowKind.View ? lib.ListView : lib.ListPopup).Add(new UIData(t));
        return lib;
    }

    /// <summary>The template of the first popup entry whose window is a T, else none.</summary>
    public WindowTemplate? GetPopup<T>() where T : Window => First(ListPopup, typeof(T));

    /// <summary>The template of the first view entry whose window is a T, else none.</summary>
    public WindowTemplate? GetView<T>() where T : Window => First(ListView, typeof(T));

    private static WindowTemplate? First(List<UIData> list, Type t)
    {
        foreach (var d in list)
            if (d?.view != null && t.IsAssignableFrom(d.view.type)) return d.view;
        return null;
    }

    /// <summary>Sets each entry's name to its template's object name.</summary>
    public void Validate()
    {
        foreach (var d in ListView) if (d?.view != null) d.name = d.view.name;
        foreach (var d in ListPopup) if (d?.view != null) d.name = d.view.name;
    }

    /// <summary>Reports the entries without a template, then removes them from both lists.</summary>
    public void ScanForMissing()
    {
        foreach (var d in ListPopup) if (d?.view == null) Bug.Log("Popup " + d?.name + " is missing!", "red");
        foreach (var d in ListView) if (d?.view == null) Bug.Log("View " + d?.name + " is missing!", "red");
        ListPopup.RemoveAll(d => d?.view == null);
        ListView.RemoveAll(d => d?.view == null);
    }
}
