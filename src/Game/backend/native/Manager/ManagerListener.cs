using Varnex.Context;
using Varnex.Utils;

namespace Varnex;

/// <summary>Receives every callback of the library's manager, on the pump thread.</summary>
public interface ManagerListener<Data>
{
    void OnDataUpdate(Data data, bool sessionChanged);

    void OnActiveAnotherPlayer();

    void OnStart(RequestSender requestSender);

    void OnBeforeSend(RequestData requestData);

    void OnDLCUpdate(DLC dlc, bool fromCache);

    void OnLogsRequest();
}
