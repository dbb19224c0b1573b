using BaseLibrary;
using Host;

namespace PlxBoard;

/// <summary>
/// Wrapper around an engine-owned value record (an event, a call site's parameters, a state's variables, the
/// global variables). Columns are addressed by name or by the name's hash. With a null handle every bool
/// operation gives false, every array operation null, and nothing reaches the engine. The wrapper never frees
/// the record.
/// </summary>
public sealed unsafe class StateDStructureValue
{
    public nint m_pDStructureValue;
    public nint m_pManager;

    public StateDStructureValue(nint _pValue)
    {
        m_pDStructureValue = _pValue;
        m_pManager = StateManager.m_pStateManager;
    }

    public bool get_int(string _strName, out int _nValue)
    {
        _nValue = 0;
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_get_int(m_pDStructureValue, p, out _nValue) != 0;
    }

    public bool get_int(int _nHash, out int _nValue)
    {
        _nValue = 0;
        return m_pDStructureValue != 0 && EntryPoints.dsv_get_int2(m_pDStructureValue, _nHash, out _nValue) != 0;
    }

    public bool get_float(string _strName, out float _fValue) => get_float(m_pDStructureValue, _strName, out _fValue);

    /// <summary>The float column of a record by its pointer, without a wrapper: for functions called every frame.</summary>
    public static bool get_float(nint _pValue, string _strName, out float _fValue)
    {
        _fValue = 0;
        if (_pValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_get_float(_pValue, p, out _fValue) != 0;
    }

    /// <summary>True and the text when the column holds one; false and null otherwise.</summary>
    public bool get_string(string _strName, out string? _strValue)
    {
        _strValue = null;
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            _strValue = EngineText.Copy(EntryPoints.dsv_get_string(m_pDStructureValue, p));
        return _strValue is not null;
    }

    public bool get_string(int _nHash, out string? _strValue)
    {
        _strValue = null;
        if (m_pDStructureValue == 0)
            return false;
        _strValue = EngineText.Copy(EntryPoints.dsv_get_string2(m_pDStructureValue, _nHash));
        return _strValue is not null;
    }

    /// <summary>A new array of the column's ints, or null; <paramref name="_nCount"/> is 0 unless an array comes back.</summary>
    public int[]? get_int_arry(string _strName, out int _nCount)
    {
        _nCount = 0;
        if (m_pDStructureValue == 0)
            return null;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        int* values;
        fixed (byte* p = EngineText.Encode(_strName, b))
            values = EntryPoints.dsv_get_int_array(m_pDStructureValue, p, out _nCount);
        if (values == null)
        {
            _nCount = 0;
            return null;
        }
        return new ReadOnlySpan<int>(values, _nCount).ToArray();
    }

    public float[]? get_float_arry(string _strName, out int _nCount)
    {
        _nCount = 0;
        if (m_pDStructureValue == 0)
            return null;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        float* values;
        fixed (byte* p = EngineText.Encode(_strName, b))
            values = EntryPoints.dsv_get_float_array(m_pDStructureValue, p, out _nCount);
        if (values == null)
        {
            _nCount = 0;
            return null;
        }
        return new ReadOnlySpan<float>(values, _nCount).ToArray();
    }

    /// <summary>Adds an int-array column holding the first <paramref name="_nCount"/> values.</summary>
    public bool add_int_arry(string _strName, int[] _anValues, int _nCount)
    {
        if (m_pDStructureValue == 0 || _nCount < 0 || _nCount > _anValues.Length)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
        fixed (int* v = _anValues)
            return EntryPoints.dsv_add_int_array(m_pDStructureValue, p, v, _nCount) != 0;
    }

    public bool set_int(string _strName, int _nValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_set_int(m_pDStructureValue, p, _nValue) != 0;
    }

    public bool add_int(string _strName, int _nValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_add_int(m_pDStructureValue, p, _nValue) != 0;
    }

    public bool set_string(string _strName, string? _strValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        Span<byte> t = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
        fixed (byte* v = EngineText.Encode(_strValue, t))
            return EntryPoints.dsv_set_string(m_pDStructureValue, p, v) != 0;
    }

    public bool set_string(int _nHash, string? _strValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> t = stackalloc byte[EngineText.StackBytes];
        fixed (byte* v = EngineText.Encode(_strValue, t))
            return EntryPoints.dsv_set_string2(m_pDStructureValue, _nHash, v) != 0;
    }

    public bool set_variable(string _strName, int _nValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_set_variable(m_pManager, m_pDStructureValue, p, _nValue) != 0;
    }

    public bool set_variable(int _nHash, int _nValue) =>
        m_pDStructureValue != 0 && EntryPoints.dsv_set_variable2(m_pManager, m_pDStructureValue, _nHash, _nValue) != 0;

    public bool add_variable(string _strName, int _nValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_add_variable(m_pManager, m_pDStructureValue, p, _nValue) != 0;
    }

    public bool set_variable_string(string _strName, string? _strValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        Span<byte> t = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
        fixed (byte* v = EngineText.Encode(_strValue, t))
            return EntryPoints.dsv_set_variable_string(m_pManager, m_pDStructureValue, p, v) != 0;
    }

    public bool set_variable_string(int _nHash, string? _strValue)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> t = stackalloc byte[EngineText.StackBytes];
        fixed (byte* v = EngineText.Encode(_strValue, t))
            return EntryPoints.dsv_set_variable_string2(m_pManager, m_pDStructureValue, _nHash, v) != 0;
    }

    /// <summary>Stores an object handle in a pointer column.</summary>
    public bool set_variable(string _strName, nint _pHandle)
    {
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_set_variable_ptr(m_pManager, m_pDStructureValue, p, _pHandle) != 0;
    }

    /// <summary>Stores a UI object: the object gets a handle, which goes into the pointer column.</summary>
    public bool set_variable(string _strName, Node _obj) =>
        m_pDStructureValue != 0 && set_variable(_strName, ObjectHandles.Alloc(_obj));

    /// <summary>False when the column is missing or holds zero; otherwise true and the handle.</summary>
    public bool get_ptr(string _strName, out nint _pHandle)
    {
        _pHandle = 0;
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        int ok;
        fixed (byte* p = EngineText.Encode(_strName, b))
            ok = EntryPoints.dsv_get_ptr(m_pDStructureValue, p, out _pHandle);
        if (ok == 0 || _pHandle == 0)
        {
            _pHandle = 0;
            return false;
        }
        return true;
    }

    /// <summary>As the handle read; the object is null when the handle is absent or is not a UI object.</summary>
    public bool get_ptr(string _strName, out Node? _obj)
    {
        var ok = get_ptr(_strName, out nint h);
        _obj = ok ? ObjectHandles.Resolve(h) as Node : null;
        return ok;
    }

    /// <summary>For a variable-reference column: the hash of the variable at position <paramref name="_nSequence"/>.</summary>
    public bool param_get(string _strName, ref int _nSequence, out int _nHash)
    {
        _nHash = 0;
        if (m_pDStructureValue == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.dsv_param_get(m_pDStructureValue, p, ref _nSequence, out _nHash) != 0;
    }

    public int serial_get() => m_pDStructureValue == 0 ? 0 : EntryPoints.dsv_serial_get(m_pDStructureValue);

    /// <summary>Handle of the variable record of the state this record belongs to; 0 when none.</summary>
    public nint state_variable_get() => m_pDStructureValue == 0 ? 0 : EntryPoints.dsv_state_variable(m_pDStructureValue);
}
