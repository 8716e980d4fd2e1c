namespace Lunet;

/// <summary>
/// The environment's start-up script. Host functions return their errors after the error marker; wrap and check
/// (from <see cref="ErrorMarker"/>, at level 0) and check1 below raise them.
/// </summary>
internal static class BindingScript
{
    public const string ChunkName = "@lunet_init";

    public const string Text = """
        local MARK, wrap, check, wrapsingle, wrapnone, log_cf, host_searcher_cf, cs_lookup_cf = ...
        local error, type, select, pcall, pairs, rawset, setmetatable = error, type, select, pcall, pairs, rawset, setmetatable
        local concat, insert = table.concat, table.insert
        local traceback = debug.traceback

        local function check1(a, b)
          if a == MARK then check(a, b) end
          return a
        end

        local function handler(e)
          if type(e) == "string" then return traceback(e, 2) end
          return e
        end

        -- A host function known to answer exactly one value or none skips the second vararg call of wrap.
        local function wrap_for(results, cf)
          if results == 1 then return wrapsingle(cf) end
          if results == 0 then return wrapnone(cf) end
          return wrap(cf)
        end

        local function make_instance_meta(mt, methods, getters, setters, index_cf, newindex_cf, metamethods, results)
          for k, cf in pairs(methods) do methods[k] = wrap_for(results[k], cf) end
          for k, cf in pairs(metamethods) do mt[k] = wrap(cf) end
          mt.__index = function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = getters[k]
            if g ~= nil then return check1(g(o)) end
            if index_cf ~= nil then return check1(index_cf(o, k)) end
            return nil
          end
          mt.__newindex = function(o, k, v)
            local s = setters[k]
            if s ~= nil then return check(s(o, v)) end
            return check(newindex_cf(o, k, v))
          end
          return mt
        end

        local function make_class(cls, statics, getters, setters, index_cf, newindex_cf, ctor_cf, results)
          for k, cf in pairs(statics) do cls[k] = wrap_for(results[k], cf) end
          local mt = {
            __index = function(t, k)
              local g = getters[k]
              if g ~= nil then return check1(g(t)) end
              return check1(index_cf(t, k))
            end,
            __newindex = function(t, k, v)
              local s = setters[k]
              if s ~= nil then return check(s(t, v)) end
              return check(newindex_cf(t, k, v))
            end,
          }
          if ctor_cf ~= nil then
            mt.__call = function(...) return check(ctor_cf(...)) end
          end
          return setmetatable(cls, mt)
        end

        local make_namespace
        make_namespace = function(path)
          return setmetatable({}, { __index = function(t, k)
            if type(k) ~= "string" then return nil end
            local full = path == "" and k or path .. "." .. k
            local v = check1(cs_lookup_cf(full))
            if v == true then v = make_namespace(full) end
            if v ~= nil then rawset(t, k, v) end
            return v
          end })
        end

        local function make_print(level)
          return function(...)
            local to_text = tostring
            if to_text == nil then error("can not get tostring in print:", 0) end
            local n = select("#", ...)
            local parts = { ... }
            for i = 1, n do
              local ok, text = pcall(to_text, parts[i])
              if not ok then error(text, 0) end
              parts[i] = text
            end
            return check(log_cf(level, concat(parts, "\t", 1, n)))
          end
        end

        print = make_print(0)
        print_error = make_print(1)
        print_warning = make_print(2)

        local builtins, opened = {}, {}
        local function add_builtin(name, open)
          builtins[name] = open
        end

        local function builtin_searcher(name)
          local open = builtins[name]
          if open == nil then return nil end
          return function(...)
            local m = opened[open]
            if m == nil then
              m = open(...)
              opened[open] = m
            end
            return m
          end
        end

        local searchers = package.searchers
        insert(searchers, 2, builtin_searcher)
        insert(searchers, 3, function(name) return check(host_searcher_cf(name)) end)

        local cs = make_namespace("")
        CS = cs

        return {
          wrap = wrap,
          handler = handler,
          make_instance_meta = make_instance_meta,
          make_class = make_class,
          add_builtin = add_builtin,
          cs_open = function() return cs end,
          getfield = function(t, k) return t[k] end,
          setfield = function(t, k, v) t[k] = v end,
          len = function(t) return #t end,
        }
        """;
}
