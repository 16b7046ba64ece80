namespace Turfline.App;

// The entries of the catalogues: a template or scene by id, with the names the menus show.

public class PtResource
{
    public string path = "";
    public string id = "";
}

public class PtBallResource : PtResource
{
    public string displayName = "";
}

public class PtTeamResource : PtResource
{
    public string teamName = "", preferredName = "", shortName = "", name3Letters = "", homeFieldId = "";
}

public class PtPlayerResource : PtResource
{
    public string firstName = "", lastName = "", preferredName = "", shortName = "", name3Letters = "";
    public PtPlayer.genders gender;
    public int age;
    public int jerseyNumber;
    public float headHeight;
}

public class PtSceneResource
{
    public string sceneName = "";
    public string id = "";
}

public class PtFieldSceneResource : PtSceneResource
{
    public string displayName = "";
}
