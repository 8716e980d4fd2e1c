namespace Lunet.Modules.Socket;

/// <summary>
/// socket.sink and socket.source: LTN12 sinks and sources over a socket object, in the modes LuaSocket's manual
/// lists. Written in Lua over the objects' own methods, so they behave as the methods do.
/// </summary>
internal static class SocketStreams
{
    public static ReadOnlySpan<byte> Chunk => """
        local socket = ...
        local error, min, format, tonumber = error, math.min, string.format, tonumber
        socket.BLOCKSIZE = 2048

        local function choose(modes, kind)
          return function(mode, ...)
            if mode == nil then mode = "default" end
            local make = modes[mode]
            if not make then error("unknown " .. kind .. " mode '" .. tostring(mode) .. "'", 2) end
            return make(...)
          end
        end

        local sinkt = {}
        socket.sinkt = sinkt
        sinkt["keep-open"] = function(sock)
          return function(chunk)
            if not chunk then return 1 end
            return sock:send(chunk)
          end
        end
        sinkt["close-when-done"] = function(sock)
          return function(chunk)
            if not chunk then sock:close() return 1 end
            return sock:send(chunk)
          end
        end
        sinkt["http-chunked"] = function(sock)
          return function(chunk)
            if not chunk then
              local ok, err = sock:send("0\r\n\r\n")
              sock:close()
              if not ok then return nil, err end
              return 1
            end
            if #chunk == 0 then return 1 end
            return sock:send(format("%X\r\n", #chunk) .. chunk .. "\r\n")
          end
        end
        sinkt.default = sinkt["keep-open"]
        socket.sink = choose(sinkt, "sink")

        local sourcet = {}
        socket.sourcet = sourcet
        sourcet["by-length"] = function(sock, length)
          local left = length or 0
          return function()
            if left <= 0 then return nil end
            local chunk, err = sock:receive(min(socket.BLOCKSIZE, left))
            if not chunk then return nil, err end
            left = left - #chunk
            return chunk
          end
        end
        sourcet["until-closed"] = function(sock)
          local done = false
          return function()
            if done then return nil end
            local chunk, err, partial = sock:receive(socket.BLOCKSIZE)
            if chunk then return chunk end
            if err ~= "closed" then return nil, err end
            sock:close()
            done = true
            return partial
          end
        end
        sourcet["http-chunked"] = function(sock)
          local done = false
          return function()
            if done then return nil end
            local line, err = sock:receive("*l")
            if not line then return nil, err end
            local size = tonumber((line:gsub(";.*", "")), 16)
            if not size then return nil, "invalid chunk size" end
            if size == 0 then
              -- The trailer ends at an empty line.
              repeat
                line, err = sock:receive("*l")
                if not line then return nil, err end
              until line == ""
              done = true
              return nil
            end
            local chunk
            chunk, err = sock:receive(size)
            if not chunk then return nil, err end
            line, err = sock:receive("*l")
            if not line then return nil, err end
            return chunk
          end
        end
        sourcet.default = sourcet["until-closed"]
        socket.source = choose(sourcet, "source")
        """u8;
}
