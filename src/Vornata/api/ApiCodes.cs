namespace Vornata.Api;

/// <summary>
/// Every six-digit API code of the server: the first two digits name a group, the last four a call in it.
/// Records carry their own code as a literal; this table is the reference list.
/// </summary>
public static class ApiCodes
{
    public const string Api010001 = "010001";
    public const string Api010003 = "010003";
    public const string Api010004 = "010004";
    public const string Api010005 = "010005";
    public const string Api010006 = "010006";
    public const string Api010007 = "010007";
    public const string Api020001 = "020001";
    public const string Api020002 = "020002";
    public const string Api020003 = "020003";
    public const string Api020004 = "020004";
    public const string Api020005 = "020005";
    public const string Api020006 = "020006";
    public const string Api020007 = "020007";
    public const string Api030001 = "030001";
    public const string Api030002 = "030002";
    public const string Api030003 = "030003";
    public const string Api040001 = "040001";
    public const string Api040002 = "040002";
    public const string Api050001 = "050001";
    public const string Api050002 = "050002";
    public const string Api050003 = "050003";
    public const string Api050004 = "050004";
    public const string Api050005 = "050005";
    public const string Api050006 = "050006";
    public const string Api050007 = "050007";
    public const string Api050008 = "050008";
    public const string Api050009 = "050009";
    public const string Api050010 = "050010";
    public const string Api050011 = "050011";
    public const string Api050012 = "050012";
    public const string Api050013 = "050013";
    public const string Api050014 = "050014";
    public const string Api050015 = "050015";
    public const string Api050016 = "050016";
    public const string Api050017 = "050017";
    public const string Api050018 = "050018";
    public const string Api050019 = "050019";
    public const string Api060001 = "060001";
    public const string Api060002 = "060002";
    public const string Api060003 = "060003";
    public const string Api060004 = "060004";
    public const string Api070001 = "070001";
    public const string Api070002 = "070002";
    public const string Api080001 = "080001";
    public const string Api080002 = "080002";
    public const string Api090001 = "090001";
    public const string Api011001 = "011001";
    public const string Api011002 = "011002";
    public const string Api011003 = "011003";
    public const string Api011004 = "011004";
    public const string Api011005 = "011005";
    public const string Api011006 = "011006";
    public const string Api012001 = "012001";
    public const string Api012002 = "012002";
    public const string Api012003 = "012003";
    public const string Api012004 = "012004";
    public const string Api013001 = "013001";
    public const string Api013002 = "013002";
    public const string Api013003 = "013003";
}
